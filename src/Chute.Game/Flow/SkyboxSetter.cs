using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;

namespace Chute.Game.Flow;

/// <summary>Puts this scene's sky material in place before the first frame.</summary>
public sealed class SkyboxSetter : Component
{
    public SkyMaterial? skyboxMaterial;

    protected override void Start()
    {
        if (skyboxMaterial == null)
        {
            Log.Warning("SkyboxSetter: 没有指定天空球材质！");
            return;
        }
        World.RenderSettings.skybox = skyboxMaterial;
        World.RenderSettings.RefreshEnvironment();
    }
}
