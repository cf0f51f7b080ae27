namespace Chute.Engine.Rendering;

/// <summary>The scene's look: sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
    private SkyMaterial? _skybox;

    public Color skyTop = new(0.33f, 0.62f, 0.95f);
    public Color skyHorizon = new(0.78f, 0.9f, 1f);
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public bool fog;
    public Color fogColor = new(0.78f, 0.9f, 1f);
    public float fogStartDistance = 80f;
    public float fogEndDistance = 400f;

    /// <summary>
    /// The scene's sky material, or null when the scene chose none (every scene load clears it). Setting one paints the
    /// sky with its colours at once; clearing it leaves the sky as it was.
    /// </summary>
    public SkyMaterial? skybox
    {
        get => _skybox;
        set
        {
            _skybox = value;
            if (value == null) return;
            skyTop = value.top;
            skyHorizon = value.horizon;
        }
    }

    /// <summary>Incremented whenever environment lighting is asked to refresh.</summary>
    public int EnvironmentVersion { get; private set; }

    public void RefreshEnvironment() => EnvironmentVersion++;
}
