/*
 * Checks the models that SkinModels builds from a skin table, and the distances at which parts and
 * rider heads give way to plainer shapes. Tests that need the whole catalogue call BuildCatalogue,
 * which makes a fresh world, builds the entries under one container and leaves the test to dispose
 * the world. The models come out inactive, so the component searches through them ask for inactive
 * objects too. MainColour and WorldBounds reduce a model to one colour or one box, and both leave
 * out renderers that share an object with an exhaust activator.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Engine.Animation;
using Chute.Game.Content.Skins;
using Chute.Game.Race;

namespace Chute.Game.Tests.Shop;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public class SkinModelsTests
{
    /// <summary>
    /// The world is handed back open: the caller must dispose it, and the container belongs to it.
    /// </summary>
    private static (World world, Transform container) BuildCatalogue(SkinModeTable table)
    {
        var world = TestWorld.Create();
        var container = world.CreateObject("Skins").transform;
        SkinModels.BuildAll(container, table);
        return (world, container);
    }

    [Fact]
    public void Every_entry_gets_one_hidden_model_named_exactly_like_it_in_catalogue_order()
    {
        var table = SkinCatalogue.Default;
        var (world, container) = BuildCatalogue(table);
        using var _ = world;

        // With the counts equal there is no room for extra children, and the loop then pairs entry
        // i with child i, so the right names in the wrong order still fail.
        Assert.Equal(table.Count, container.childCount);
        for (int i = 0; i < table.Count; i++)
        {
            Assert.Equal(table.GeSkinInfoAtIndex(i).name, container.GetChild(i).name);
            Assert.False(container.GetChild(i).gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(1.2f, 1.2f, 30f)] // as wide as a model: where the whole model switches
    [InlineData(0.2f, 2.4f, 30f)] // a long part is as big as its longest side, and no part switches later than a model
    [InlineData(0.68f, 0.52f, 17f)]
    [InlineData(0.64f, 0.1f, 16f)]
    [InlineData(0.3f, 0.2f, 16f)] // small parts: never nearer than the chase camera allows
    public void A_part_takes_its_plainer_shape_where_it_looks_as_small_as_a_whole_model_does(float width, float length, float expected)
    {
        // The cases fit 25 times the longest horizontal side, held between 16 and 30: 0.68 gives
        // 17, 2.4 would give 60 but stops at 30, and 0.3 would give 7.5 but is raised to 16.
        Assert.Equal(expected, SkinMeshes.FarDistanceFor(new Vector3(width, 0.1f, length)), 3);
    }

    [Fact]
    public void The_chase_and_finish_cameras_sit_nearer_than_any_part_or_head_turns_plain()
    {
        foreach (var offset in new[] { CameraManagement.RidingOffset, CameraManagement.FlyingOffset, CameraManagement.FinishOffset })
        {
            // The model reaches about a metre from its origin, which the camera follows.
            float reach = offset.Length() + 1.5f;
            // The reach adds 1.5 to the camera's distance, so an offset 8 long counts as 9.5.
            // Moving a camera back or lowering either switch distance can break this.
            Assert.True(reach < SkinMeshes.NearestFarDistance, $"a camera {offset.Length():0.0} m back reaches parts past their full shapes");
            Assert.True(reach < RiderFigure.HeadFarDistance, $"a camera {offset.Length():0.0} m back sees the player's rider with a plain head");
        }
    }

    [Fact]
    public void Every_model_has_one_seat_and_exhausts_whose_flames_wait_hidden_until_fired()
    {
        var (world, container) = BuildCatalogue(SkinCatalogue.Default);
        using var _ = world;

        foreach (var model in container.Children)
        {
            // Only direct children count, so a seat nested deeper inside the model fails here.
            Assert.Single(model.Children, c => c.name == SkinModels.SeatName);
            var fires = model.gameObject.GetComponentsInChildren<RandomParticleActivator>(includeInactive: true);
            Assert.InRange(fires.Length, 1, 2);
            foreach (var fire in fires)
            {
                Assert.Same(model, fire.transform.parent);
                // Flames leave along the activator's +z, which must point out of the back.
                Assert.True(fire.transform.forward.Z < -0.99f, $"{model.name}: exhaust points backward");
                Assert.True(fire.transform.localPosition.Z < -0.5f, $"{model.name}: exhaust sits at the back");
                var glow = fire.GetComponent<MeshRenderer>();
                Assert.NotNull(glow);
                // The glow waits with its renderer disabled on the activator's own object, while
                // the flames are child objects that are inactive as a whole.
                Assert.False(glow.enabled);
                Assert.InRange(fire.transform.childCount, 2, 3);
                foreach (var flame in fire.transform.Children)
                {
                    Assert.False(flame.gameObject.activeSelf);
                    var ps = flame.gameObject.GetComponent<ParticleSystem>();
                    Assert.NotNull(ps);
                    Assert.False(ps.playOnAwake);
                    Assert.Equal(ParticleBlendMode.Additive, ps.blendMode);
                    Assert.InRange(ps.startLifetime.max, 0.05f, 0.6f);
                }
            }
        }
    }

    [Fact]
    public void Every_model_sits_on_the_slide_fits_a_lane_and_has_its_seat_on_top_of_it()
    {
        var (world, container) = BuildCatalogue(SkinCatalogue.Default);
        using var _ = world;

        foreach (var model in container.Children)
        {
            // The container is never moved, so these world-space limits can be read as measured
            // from the model's own place on the slide.
            var (min, max) = WorldBounds(model);
            var size = max - min;
            var seat = model.Find(SkinModels.SeatName)!.position;
            string where = $"{model.name}: bounds {min} … {max}, seat {seat}";
            Assert.True(min.Y is >= -0.02f and <= 0.08f, where + " rests on the slide");
            Assert.True(size.X is >= 0.7f and <= 2.0f && size.Z is >= 1.4f and <= 3.2f && max.Y is >= 0.3f and <= 1.6f, where + " fits a lane");
            // The seat must be centred sideways to within 0.05 and lie more than 0.3 inside both
            // the back and the front end.
            Assert.True(MathF.Abs(seat.X) < 0.05f && seat.Y is >= 0.1f and <= 1f && seat.Z > min.Z + 0.3f && seat.Z < max.Z - 0.3f, where + " seats the rider on top");
        }
    }

    [Fact]
    public void The_models_rivals_wear_first_differ_in_main_colour()
    {
        var (world, container) = BuildCatalogue(SkinCatalogue.Default);
        using var _ = world;
        var colours = new List<Color>();
        // Takes the first six catalogue entries, which makes 15 pairs below; reordering the
        // catalogue changes which models are compared.
        for (int i = 0; i < 6; i++) colours.Add(MainColour(container.GetChild(i)));

        for (int a = 0; a < colours.Count; a++)
            for (int b = a + 1; b < colours.Count; b++)
            {
                var x = colours[a];
                var y = colours[b];
                // Sums the differences of the three channels: (1, 0, 0) against (0.8, 0.1, 0)
                // gives 0.3 and counts as alike, since a pair needs more than 0.35.
                float d = MathF.Abs(x.r - y.r) + MathF.Abs(x.g - y.g) + MathF.Abs(x.b - y.b);
                Assert.True(d > 0.35f, $"skins {a} and {b} look alike ({x} vs {y})");
            }
    }

    [Fact]
    public void An_entry_without_a_builder_rides_a_seated_crate_and_says_so()
    {
        using var world = TestWorld.Create(out var log);
        var container = world.CreateObject("Skins").transform;
        // One entry names a prefab that has no builder and the other sets no prefab at all; both
        // must still yield a usable model under their own names.
        var table = new SkinModeTable { skinsInfos = [new SkinModeInfo { name = "Mystery", prefab = "Nope" }, new SkinModeInfo { name = "Blank" }] };

        SkinModels.BuildAll(container, table);

        Assert.Equal(["Mystery", "Blank"], container.Children.Select(c => c.name));
        foreach (var model in container.Children)
        {
            Assert.NotNull(model.Find(SkinModels.SeatName));
            Assert.NotNull(model.gameObject.GetComponentInChildren<RandomParticleActivator>(includeInactive: true));
        }
        // The warning has to quote both the entry and the unknown prefab, so that a bad table row
        // can be found from the log.
        Assert.True(log.Contains(LogLevel.Warning, "'Mystery' names no model builder ('Nope')"));
    }

    /// <summary>The colour covering the largest share of a model's surface (by box volume of its parts).</summary>
    private static Color MainColour(Transform model)
    {
        var area = new Dictionary<Color, float>();
        foreach (var r in model.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The exhaust glow is no part of the painted body, so its colour must not win.
            if (r.GetComponent<RandomParticleActivator>() != null) continue;
            var s = r.transform.lossyScale;
            // Adds the three different face areas of a box with the part's scale, half its
            // surface: a scale of (1, 0.1, 2) counts as 0.1 + 0.2 + 2 = 2.3. Parts of the same
            // colour add up.
            float size = s.X * s.Y + s.Y * s.Z + s.X * s.Z;
            area[r.sharedMaterial.color] = area.GetValueOrDefault(r.sharedMaterial.color) + size;
        }
        // A model without a counted renderer leaves the dictionary empty, and MaxBy then throws.
        return area.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>
    /// Finds the world-space box around a model by moving each mesh vertex into the world, which
    /// stays tight for rotated parts where turning their local boxes would not.
    /// </summary>
    private static (Vector3 min, Vector3 max) WorldBounds(Transform model)
    {
        // Starting from inverted extremes lets the first vertex set both corners; a model without
        // meshes keeps them inverted and fails the size checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh == null || r.GetComponent<RandomParticleActivator>() != null) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}
