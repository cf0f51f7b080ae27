using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.Rendering;

/// <summary>
/// The scene's real camera: a perspective view from its object's pose. A camera with a <see cref="targetTexture"/>
/// draws into that texture (a preview shown by a <see cref="RawImage"/>) before the frame; the one without draws the window.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>
    /// Slides the picture without turning the camera, in shares of the view's half-height: 0.3 aims the view's centre
    /// higher so everything in it sits 0.3 half-heights lower on screen. 0 is the plain, centred view.
    /// </summary>
    public float lensShiftY;
    public Color backgroundColor = new(0.33f, 0.62f, 0.95f);

    /// <summary>Draw the sky gradient behind the scene instead of a flat colour.</summary>
    public bool drawSky = true;

    /// <summary>Where this camera draws; null draws the window.</summary>
    public RenderTexture? targetTexture;

    protected internal override void OnEnable() => World.Views.Add(this);

    protected internal override void OnDisable() => World.Views.Remove(this);

    /// <summary>The first enabled camera on an active object that draws the window (cameras with a target texture are skipped).</summary>
    public static Camera? Main(World world) => world.Objects.FindObjectOfType<Camera>(static c => c.targetTexture == null);
}

/// <summary>A directional light; the renderer uses the first one it finds.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
}
