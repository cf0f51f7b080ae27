/*
 * Checks how the sky and the ambient lighting follow scene loads. LightingFixer supplies a default
 * sky where a scene has none, SkyboxSetter applies its own material, and both act on the world's
 * RenderSettings. EnvironmentVersion serves as the counter that reveals a lighting refresh.
 */
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Game.Flow;

namespace Chute.Game.Tests.Flow;

public class SkyTests
{
    private static readonly SkyMaterial Default = new("Default Sky", new Color(0.1f, 0.2f, 0.9f), new Color(0.8f, 0.9f, 1f));
    private static readonly SkyMaterial Sunset = new("Sunset", new Color(0.3f, 0.1f, 0.4f), new Color(1f, 0.6f, 0.3f));

    [Fact]
    public void The_fixer_gives_a_scene_without_a_sky_the_default_and_leaves_a_chosen_one()
    {
        using var world = TestWorld.Create();
        world.Scenes.AddToBuild(new SceneDefinition("Bare", _ => { }));
        world.Scenes.AddToBuild(new SceneDefinition("Own Sky", w => w.RenderSettings.skybox = Sunset));
        world.Scenes.AddToBuild(new SceneDefinition("Setter", w => w.AddObject<SkyboxSetter>("Sky").skyboxMaterial = Sunset));
        world.Load(0);
        // Added after the first load and belonging to no scene definition, the fixer has to
        // survive the later loads by itself; the last assertion finds exactly one.
        world.AddObject<LightingFixer>("Lighting").defaultSkybox = Default;
        var rs = world.RenderSettings;

        int version = rs.EnvironmentVersion;
        world.Load(0);
        Assert.Same(Default, rs.skybox);
        Assert.Equal(Default.top, rs.skyTop);
        Assert.True(rs.EnvironmentVersion > version);

        world.Load(1);
        Assert.Same(Sunset, rs.skybox);

        // Coming back from Sunset must give the default again, so a sky chosen by one scene does
        // not leak into the next.
        world.Load(0);
        Assert.Same(Default, rs.skybox);

        world.Load(2);
        Assert.Same(Sunset, rs.skybox);
        Assert.Equal(Sunset.horizon, rs.skyHorizon);
        Assert.Single(world.FindObjectsOfType<LightingFixer>());
    }

    [Fact]
    public void Without_a_default_the_fixer_only_refreshes_the_lighting()
    {
        using var world = TestWorld.Create();
        world.Scenes.AddToBuild(new SceneDefinition("Bare", _ => { }));
        world.Load(0);
        world.AddObject<LightingFixer>("Lighting");
        // Read after the fixer is added, so the difference of 1 below counts the reload alone.
        int version = world.RenderSettings.EnvironmentVersion;
        world.Load(0);
        Assert.Null(world.RenderSettings.skybox);
        Assert.Equal(version + 1, world.RenderSettings.EnvironmentVersion);
    }

    [Fact]
    public void A_setter_without_a_material_warns_and_leaves_the_sky()
    {
        using var world = TestWorld.Create(out var log);
        // Colour and version are captured before the setter exists, so any change it made would
        // show.
        var before = world.RenderSettings.skyTop;
        int version = world.RenderSettings.EnvironmentVersion;
        world.AddObject<SkyboxSetter>("Sky");
        world.Step(TestWorld.Dt);
        Assert.True(log.Contains(LogLevel.Warning, "SkyboxSetter: 没有指定天空球材质！"));
        Assert.Equal(before, world.RenderSettings.skyTop);
        Assert.Equal(version, world.RenderSettings.EnvironmentVersion);
    }
}
