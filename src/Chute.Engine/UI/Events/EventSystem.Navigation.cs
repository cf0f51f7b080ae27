using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI.Events;

/// <summary>
/// Keyboard and gamepad reach: the open <see cref="FocusScope"/> opened last owns a focus that the arrows and the
/// d-pad move to the nearest reachable element in that direction (Tab walks them in order), that Enter, Space or
/// the pad's A presses (a slider takes left and right as steps instead), and that the renderer frames. The mouse
/// keeps working: a press on an element of the panel moves the focus there.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>How far one press of left or right moves a focused slider, as a share of its range.</summary>
    public const float SliderStep = 0.1f;

    // Room made with the world for a panel's buttons: the level-end panel's are gathered in mid-race.
    private readonly List<Selectable> _reachable = new(16);
    private readonly List<Selectable> _scratch = new(16);
    private FocusScope? _focusScope;
    private SceneObject? _defaultPicked;
    private bool _focusIsDefault;

    /// <summary>The panel that has the keys this frame, or null (the game has them).</summary>
    public FocusScope? activeFocusScope => _focusScope is { IsAlive: true } s ? s : null;

    /// <summary>The element the keys act on, when a panel has them.</summary>
    public Selectable? focused => activeFocusScope != null && currentSelectedGameObject is { } go ? go.GetComponent<Selectable>() : null;

    private void Navigate(InputState input)
    {
        var scope = PickScope();
        if (scope == null)
        {
            _focusScope = null;
            World.UI.FocusedGraphic = null;
            return;
        }
        if (scope != _focusScope)
        {
            // The panel below remembers its focus, so closing the one on top brings the player back where they were.
            if (_focusScope is { IsAlive: true } below && below.isActiveAndEnabled) below.lastFocused = _selected;
            _focusScope = scope;
            _selected = scope.lastFocused;
            _defaultPicked = null;
            _focusIsDefault = _selected == null;
        }

        var found = CurrentIn(scope);
        // Until the player moves it, the focus follows the panel's default, which may show up a few frames late
        // (a list built on its first frame, a button that pops in).
        if (found == null) _focusIsDefault = true;
        else if (_selected != _defaultPicked) _focusIsDefault = false;
        var current = _focusIsDefault || found == null ? Default(scope) : found;
        if (_focusIsDefault) _selected = _defaultPicked = current.gameObject;

        if (Pressed(input, Key.Tab)) current = Select(_reachable[(ReferenceList.IndexOf(_reachable, current) + 1) % _reachable.Count]);
        bool left = Pressed(input, Key.Left) | Pressed(input, Key.PadLeft);
        bool right = Pressed(input, Key.Right) | Pressed(input, Key.PadRight);
        bool up = Pressed(input, Key.Up) | Pressed(input, Key.PadUp);
        bool down = Pressed(input, Key.Down) | Pressed(input, Key.PadDown);
        if (current is Slider slider && (left || right))
        {
            float step = (slider.maxValue - slider.minValue) * SliderStep;
            slider.value += right ? step : -step;
        }
        else if (left) current = Move(current, new Vector2(-1, 0));
        else if (right) current = Move(current, new Vector2(1, 0));
        if (up) current = Move(current, new Vector2(0, -1));
        else if (down) current = Move(current, new Vector2(0, 1));

        bool submit = Pressed(input, Key.Enter) | Pressed(input, Key.Space) | Pressed(input, Key.PadA);
        if (scope.onCancel.listenerCount > 0 && (Pressed(input, Key.Escape) | Pressed(input, Key.PadB)))
            scope.onCancel.Invoke();
        else if (submit && current is Button button) button.Press();

        // The panel has the keys: the race below neither steers nor starts from them.
        input.AnyButtonPressed = false;
        input.SteerAxis = 0f;
        World.UI.FocusedGraphic = current.IsAlive && current.isActiveAndEnabled ? current.targetGraphic : null;
    }

    /// <summary>The open scope opened last that has something to reach; fills <see cref="_reachable"/> with its elements.</summary>
    private FocusScope? PickScope()
    {
        var scopes = World.UI.FocusScopes;
        FocusScope? best = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.IsAlive || !s.isActiveAndEnabled) continue;
            if (best != null && s.openedOrder < best.openedOrder) continue;
            Collect(s, _scratch);
            if (_scratch.Count == 0) continue;
            best = s;
            _reachable.Clear();
            _reachable.AddRange(_scratch);
        }
        return best;
    }

    private void Collect(FocusScope scope, List<Selectable> into)
    {
        into.Clear();
        Gather(scope.transform, into);
        for (int i = into.Count - 1; i >= 0; i--)
            if (!IsReachable(into[i])) into.RemoveAt(i);
    }

    // Walks by index: this runs every frame while a panel is open, and an enumerator over the children would allocate.
    private static void Gather(Transform t, List<Selectable> into)
    {
        if (!t.gameObject.activeSelf) return;
        t.gameObject.GetComponents(into);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], into);
    }

    /// <summary>
    /// An element the focus may stop on: active, interactable, visible on screen, and doing something when pressed
    /// (a dim backdrop that only blocks presses, or an invisible press-anywhere area, is skipped).
    /// </summary>
    private bool IsReachable(Selectable s)
    {
        if (!s.navigable || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (s is Button b && b.onClick.listenerCount == 0) return false;
        var graphic = s.targetGraphic;
        if (graphic == null || !graphic.isActiveAndEnabled || graphic.color.a <= 0.01f) return false;
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = World.UI.GetScreenRect(rt);
        if (r.width < 1f || r.height < 1f) return false;
        var screen = World.UI.ScreenSize;
        // Off screen is out of reach, unless it sits in a list the focus can scroll to it.
        return r.xMax > 0 && r.yMax > 0 && r.xMin < screen.X && r.yMin < screen.Y || InScrollView(s.transform);
    }

    private Selectable Default(FocusScope scope)
    {
        if (scope.firstSelected != null && ReferenceList.Contains(_reachable, scope.firstSelected)) return scope.firstSelected;
        if (scope.startIn != null)
            for (int i = 0; i < _reachable.Count; i++)
                if (IsBelow(_reachable[i].transform, scope.startIn)) return _reachable[i];
        return _reachable[0];
    }

    private static bool InScrollView(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    private Selectable? CurrentIn(FocusScope scope)
    {
        var go = currentSelectedGameObject;
        if (go == null) return null;
        for (int i = 0; i < _reachable.Count; i++)
            if (_reachable[i].gameObject == go) return _reachable[i];
        return null;
    }

    private Selectable Select(Selectable s)
    {
        _focusIsDefault = false;
        _selected = s.gameObject;
        Reveal(s);
        return s;
    }

    /// <summary>Scrolls the list the element sits in so that it shows.</summary>
    private static void Reveal(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return;
        for (var t = s.transform.parent; t != null; t = t.parent)
        {
            var scroll = t.gameObject.GetComponent<ScrollRect>();
            if (scroll == null || !scroll.isActiveAndEnabled) continue;
            scroll.ScrollIntoView(rt);
            return;
        }
    }

    /// <summary>The nearest reachable element ahead in <paramref name="direction"/> (screen y down), favouring ones in line; the same one when none lies that way.</summary>
    private Selectable Move(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var s = _reachable[i];
            if (s == from) continue;
            var d = Centre(s) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best == null ? from : Select(best);
    }

    private Vector2 Centre(Selectable s) => World.UI.GetScreenRect(s.GetComponent<RectTransform>()!).center;

    private static bool Pressed(InputState input, Key key)
    {
        if (!input.GetKeyDown(key)) return false;
        input.ConsumeKeyDown(key);
        return true;
    }
}
