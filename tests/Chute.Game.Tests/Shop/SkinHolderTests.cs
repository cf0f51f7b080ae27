/*
 * Dresses a racer's Devida holder with the models of the shipped catalogue and checks which model
 * shows, where the rider sits and when the exhausts burn. The nested Racer builds a scene with one
 * car, whose holder has the models as child 0 and the rider as child 1. A test calls Wear first,
 * which picks the model, seats the rider and steps the world once; only then are PlayFire and
 * PlayStopFire meaningful, as the exhausts need that step to gather their flames.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;
using Chute.Game.Content.Skins;
using Chute.Game.Race;

namespace Chute.Game.Tests.Shop;

/// <summary>A racer's visual holder dressed with the real catalogue's models.</summary>
[Collection(GameCollection.Name)]
public class SkinHolderTests
{
    private sealed class Racer : IDisposable
    {
        public Racer(int seed = 1)
        {
            World = TestWorld.WithScene(w =>
            {
                var body = w.CreateObject("Car");
                // The car stands away from the origin and is turned, so a seat position computed
                // without the car's place or rotation would not match.
                body.transform.position = new Vector3(4f, 12f, 30f);
                body.transform.rotation = EulerAngles.ToQuaternion(10f, 35f, 0f);
                var devida = body.CreateChild("Devida");
                devida.transform.localPosition = new Vector3(0f, 0.2f, 0f);
                devida.AddComponent<Devida>();
                SkinModels.BuildAll(devida.CreateChild("Skins").transform, SkinCatalogue.Default);
                devida.CreateChild("Rider");
            }, seed);
            Holder = World.FindObjectOfType<Devida>()!;
        }

        public World World { get; }
        public Devida Holder { get; }
        /// <summary>
        /// Skins and Rider are found by child index, so the constructor must create the Skins
        /// object before the Rider.
        /// </summary>
        public Transform Skins => Holder.transform.GetChild(0);
        public Transform Rider => Holder.transform.GetChild(1);
        public Transform Model(string name) => Skins.Find(name)!;

        /// <summary>
        /// The skin is set before the position because the rider is placed on the seat of the model
        /// being shown.
        /// </summary>
        public void Wear(string name)
        {
            Holder.InitPlayerSkin(name);
            Holder.InitPlayerDevidaPos();
            // The shown model's exhausts gather their flames before their first frame.
            World.Step(TestWorld.Dt);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Index 12 is the thirteenth skin, the last one the catalogue is sure to have.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void Wearing_a_skin_shows_only_its_model_and_seats_the_rider_on_its_seat(int index)
    {
        using var racer = new Racer();
        string name = SkinCatalogue.Default.GeSkinInfoAtIndex(index).name;

        racer.Wear(name);

        // Comparing the whole list of active models also catches an earlier model left visible
        // beside the new one.
        Assert.Equal([name], racer.Skins.Children.Where(c => c.gameObject.activeSelf).Select(c => c.name));
        var seat = racer.Model(name).Find(SkinModels.SeatName)!.position;
        Assert.True(Vector3.Distance(seat, racer.Rider.position) < 1e-4f, $"rider at {racer.Rider.position}, seat at {seat}");
        // Rider and seat could agree and still both be in the wrong place, so the seat must also
        // lie within 2 of the car.
        Assert.True(Vector3.Distance(seat, new Vector3(4f, 12f, 30f)) < 2f);
    }

    [Fact]
    public void An_unknown_skin_hides_every_model_and_the_rider_goes_to_the_world_origin()
    {
        using var racer = new Racer();
        // A known skin is worn first, so there is a visible model to hide and a seated rider to
        // move.
        racer.Wear(SkinCatalogue.Default.GeSkinInfoAtIndex(1).name);

        racer.Wear("No Such Skin");

        Assert.DoesNotContain(racer.Skins.Children, c => c.gameObject.activeSelf);
        Assert.True(racer.Rider.position.Length() < 1e-4f, $"rider at {racer.Rider.position}");
    }

    [Fact]
    public void Fire_lights_one_flame_per_exhaust_of_the_shown_model_only_and_stopping_puts_all_out()
    {
        using var racer = new Racer(seed: 7);
        string name = SkinCatalogue.Default.GeSkinInfoAtIndex(0).name;
        racer.Wear(name);
        // The plain search skips inactive objects, which is enough for the shown model. The hidden
        // one needs includeInactive, or the list would be empty and the later loop would check
        // nothing.
        var shown = racer.Model(name).gameObject.GetComponentsInChildren<RandomParticleActivator>();
        var hidden = racer.Model(SkinCatalogue.Default.GeSkinInfoAtIndex(3).name).gameObject
            .GetComponentsInChildren<RandomParticleActivator>(includeInactive: true);
        Assert.NotEmpty(shown);

        var seenOnFirst = new HashSet<string>();
        // Forty rounds make a missed flame very unlikely: with three flames picked evenly, a given
        // one stays unseen with a chance of (2/3)^40, about 1 in 10 million.
        for (int round = 0; round < 40; round++)
        {
            racer.Holder.PlayFire();
            foreach (var fire in shown)
            {
                Assert.True(fire.GetComponent<MeshRenderer>()!.enabled);
                var lit = fire.particles.Where(p => p.activeSelf).ToArray();
                // Exactly one lit flame means that PlayFire also puts out the flame of the round
                // before.
                Assert.Single(lit);
                Assert.True(lit[0].GetComponent<ParticleSystem>()!.isPlaying);
                if (fire == shown[0]) seenOnFirst.Add(lit[0].name);
            }
        }
        // Every alternative flame comes up sooner or later, the last one included.
        Assert.Equal(shown[0].particles.Select(p => p.name).ToHashSet(), seenOnFirst);
        foreach (var fire in hidden)
        {
            Assert.False(fire.GetComponent<MeshRenderer>()!.enabled);
            Assert.DoesNotContain(fire.transform.Children, c => c.gameObject.activeSelf);
        }

        // Five frames give the lit flame time to emit; without live particles the zero counts
        // after PlayStopFire would prove nothing.
        racer.World.Step(5, TestWorld.Dt);
        Assert.True(shown[0].particles.Single(p => p.activeSelf).GetComponent<ParticleSystem>()!.particleCount > 0);
        racer.Holder.PlayStopFire();

        foreach (var fire in shown)
        {
            Assert.False(fire.GetComponent<MeshRenderer>()!.enabled);
            foreach (var p in fire.particles)
            {
                Assert.False(p.activeSelf);
                // Zero straight after the call, with no step between, means the particles are
                // removed at once and do not fade out.
                Assert.Equal(0, p.GetComponent<ParticleSystem>()!.particleCount);
            }
        }
    }
}
