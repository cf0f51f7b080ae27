using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Flow;

/// <summary>
/// Kept across scene loads: after each load it gives a scene without a sky material <see cref="defaultSkybox"/> and
/// recomputes the environment lighting, which would otherwise still show the previous scene's sky. It has no duplicate
/// check; each copy acts on every later load.
/// </summary>
public sealed class LightingFixer : Component
{
    public SkyMaterial? defaultSkybox;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(gameObject);
        World.Scenes.sceneLoaded += OnSceneLoaded;
    }

    // A kept object only ends with its world; letting go then keeps a dead fixer from acting on a later load.
    protected override void OnDestroy() => World.Scenes.sceneLoaded -= OnSceneLoaded;

    public void OnSceneLoaded(Scene scene)
    {
        var settings = World.RenderSettings;
        if (settings.skybox == null && defaultSkybox != null) settings.skybox = defaultSkybox;
        settings.RefreshEnvironment();
    }
}
