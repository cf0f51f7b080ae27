namespace Chute.Engine;

/// <summary>The scene's look: sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
    public Color skyTop = new(0.33f, 0.62f, 0.95f);
    public Color skyHorizon = new(0.78f, 0.9f, 1f);
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public bool fog;
    public Color fogColor = new(0.78f, 0.9f, 1f);
    public float fogStartDistance = 80f;
    public float fogEndDistance = 400f;

    /// <summary>Incremented whenever environment lighting is asked to refresh.</summary>
    public int EnvironmentVersion { get; private set; }

    public void RefreshEnvironment() => EnvironmentVersion++;
}
