using Chute.Engine.Core;
using Chute.Game.Props;

namespace Chute.Game.Scenes;

/// <summary>
/// Keeps a follow camera's view wide enough in a tall window: the narrower the window, the further back and higher the
/// camera sits, so the road's width still fits across it.
/// </summary>
public sealed class PortraitFraming : Component
{
    public SmoothFollow? follow;

    private float _distance;
    private float _height;

    protected override void Start()
    {
        if (follow == null) return;
        _distance = follow.distance;
        _height = follow.height;
    }

    protected override void Update()
    {
        if (follow == null) return;
        var input = World.Input;
        float aspect = input.ScreenWidth / (float)Math.Max(1, input.ScreenHeight);
        float stretch = aspect >= 1f ? 1f : 1f + (1f / aspect - 1f) * 0.9f;
        follow.distance = _distance * stretch;
        follow.height = _height * stretch;
    }
}
