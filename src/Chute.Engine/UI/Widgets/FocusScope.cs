using Chute.Engine.Core;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>
/// A panel the keyboard and a gamepad can work: while it is open (active, with a button that can be reached) the
/// arrows or the d-pad move a visible focus between its buttons and sliders, Enter or the pad's A presses the focused
/// one, and Esc or the pad's B calls <see cref="onCancel"/> when anything listens. Of several open panels the one
/// opened last has the keys. The focus starts on <see cref="firstSelected"/>, or on the first button that can be
/// reached. While a panel has the keys the game below it does not see them.
/// </summary>
public sealed class FocusScope : Component
{
    private static int s_openings;

    /// <summary>The button the focus starts on when the panel opens (the panel's default choice).</summary>
    public Selectable? firstSelected;

    /// <summary>Without <see cref="firstSelected"/>: start on the first reachable element below this (a list made at run time).</summary>
    public Transform? startIn;

    /// <summary>Esc or the pad's B while this panel has the keys (close it, go back).</summary>
    public UiEvent onCancel { get; } = new();

    /// <summary>Rises each time the panel opens, so the one opened last wins.</summary>
    internal int openedOrder { get; private set; }

    /// <summary>Where the focus was when a panel opened over this one; it goes back there when that one closes.</summary>
    internal SceneObject? lastFocused { get; set; }

    protected internal override void OnEnable()
    {
        lastFocused = null;
        openedOrder = Interlocked.Increment(ref s_openings);
        World.UI.Register(this);
    }

    protected internal override void OnDisable() => World.UI.Unregister(this);
}
