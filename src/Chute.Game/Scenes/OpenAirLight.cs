using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Scenes;

/// <summary>
/// The daylight of the open-air side modes: a sky fading to its horizon, fog of the horizon's colour from
/// <c>fogStart</c> to <c>fogEnd</c>, and one warm sun at <c>sunAngles</c>.
/// </summary>
internal static class OpenAirLight
{
    public static void Apply(World world, Color skyTop, Color skyHorizon, Color ambient, float fogStart, float fogEnd, Vector3 sunAngles)
    {
        var rs = world.RenderSettings;
        rs.skyTop = skyTop;
        rs.skyHorizon = skyHorizon;
        rs.ambientLight = ambient;
        rs.fog = true;
        rs.fogColor = skyHorizon;
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
        rs.RefreshEnvironment();

        var sun = world.CreateObject("Directional Light");
        sun.transform.rotation = EulerAngles.ToQuaternion(sunAngles);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 0.9f;
    }
}
