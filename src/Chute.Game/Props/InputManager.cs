using System.Runtime.CompilerServices;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// Publishes the primary pointer's horizontal drag: <see cref="MouseX"/> is the pointer's movement in screen pixels
/// since the previous frame while it is held, nothing on the frame it goes down, and 0 from the frame it is released.
/// </summary>
public sealed class InputManager : Component
{
    private static readonly ConditionalWeakTable<World, StrongBox<float>> s_mouseX = new();

    /// <summary>The pointer x at the previous frame, in screen pixels.</summary>
    public float lastTouchX;

    /// <summary>The running world's drag of the last frame; each world keeps its own, starting at 0.</summary>
    public static float MouseX
    {
        get => World.CurrentOrNull is { } world && s_mouseX.TryGetValue(world, out var box) ? box.Value : 0f;
        set => Slot(World.Current).Value = value;
    }

    private static StrongBox<float> Slot(World world) => s_mouseX.GetValue(world, static _ => new StrongBox<float>());

    protected override void Update()
    {
        var input = World.Input;
        float x = input.PointerPosition.X;
        if (input.PointerPressed) lastTouchX = x;
        else if (input.PointerHeld)
        {
            Slot(World).Value = x - lastTouchX;
            lastTouchX = x;
        }
        else if (input.PointerReleased) Slot(World).Value = 0f;
    }
}
