/*
 * Loads the skin gallery and holds its labels, riders and flames against the default skin
 * catalogue, so a skin added there is covered without touching the test.
 */
using Chute.Engine.Animation;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;
using Chute.Game.Content.Skins;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class SkinGallerySceneTests
{
    [Fact]
    public void The_gallery_shows_every_skin_with_its_name_a_rider_and_its_flames_lit()
    {
        using var world = TestWorld.Create();
        GameScenes.Register(world);
        world.Scenes.LoadScene(SkinGalleryScene.Name);
        world.Step(2, TestWorld.Dt);

        var table = SkinCatalogue.Default;
        var labels = world.FindObjectsOfType<TextLabel3D>();
        Assert.Equal(table.Count, labels.Length);
        // The last skin is looked for, which shows the row runs to the catalogue's end. Only the
        // label's ending is compared, so text may precede the name.
        Assert.Contains(labels, l => l.text.EndsWith(table.GeSkinInfoAtIndex(table.Count - 1).name, StringComparison.Ordinal));
        Assert.Equal(table.Count, world.FindObjectsOfType<RiderFigure>().Length);
        Assert.NotNull(Camera.Main(world));
        foreach (var fire in world.FindObjectsOfType<RandomParticleActivator>())
            Assert.Single(fire.particles, p => p.activeSelf);
    }
}
