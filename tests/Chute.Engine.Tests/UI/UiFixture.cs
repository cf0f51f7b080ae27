using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;

namespace Chute.Engine.Tests.UI;

/// <summary>A world with one canvas (1920×1080 reference), an event system and scripted input, in a 1920×1080 window.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        World = TestWorld.Create();
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        World.InputSource = Input;
        Canvas = UiFactory.CreateCanvas(World);
        EventSystem = UiFactory.CreateEventSystem(World);
    }

    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public Transform Root => Canvas.transform;

    /// <summary>Centre anchor, so positions are offsets from the window's centre in canvas units.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public void Step() => World.Step(TestWorld.Dt);

    /// <summary>Presses at a window point for one frame, then releases at <paramref name="releaseAt"/> (the same point by default).</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Input.Press(at);
        Step();
        Input.Drag(releaseAt ?? at);
        Input.Release();
        Step();
    }

    public void Dispose() => World.Dispose();
}
