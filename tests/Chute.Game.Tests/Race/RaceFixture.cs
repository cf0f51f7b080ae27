using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Race;

/// <summary>
/// A small race scene: a straight run into a long bend, the player's racer and five rivals waiting at their starts,
/// scripted input. The scene index puts the level at that place in the build list (the rivals' skins
/// depend on it); the skin table and builder dress the racers.
/// </summary>
public sealed class RaceFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="addToScene">Adds objects to the scene as it is built, so they are there on its first frame.</param>
    /// <param name="editLevel">Changes the level before the scene is built.</param>
    /// <param name="finishLine">False takes the finish trigger away, for rides longer than the slide's run to the line.</param>
    /// <param name="bumpers">False switches the racers' bumpers off, so tests of one racer's ride are not bumped by
    /// rivals riding their own lines past it; the contact tests switch them on.</param>
    public RaceFixture(float deviation = 0f, float maxSpeed = 50f, float ejection = 0.9f, float width = 5f,
        Action<World>? addToScene = null, Action<LevelFile>? editLevel = null, bool finishLine = true, bool bumpers = false,
        int sceneIndex = 0, SkinModeTable? skins = null, Func<Transform, string, SceneObject?>? buildSkin = null, int seed = 7)
    {
        Log = new MemoryLogSink();
        var log = new Log();
        log.AddSink(Log);
        World = new World(new WorldOptions { Seed = seed, Log = log, RethrowCallbackExceptions = true });
        Input = new ScriptedInput();
        World.InputSource = Input;
        Level = MakeLevel(deviation, maxSpeed, ejection, width);
        editLevel?.Invoke(Level);
        for (int i = 0; i < sceneIndex; i++) World.Scenes.AddToBuild(new SceneDefinition("Filler " + i, _ => { }));
        World.Scenes.AddToBuild(new SceneDefinition(Level.name, w =>
        {
            LevelScene.Build(w, Level, skins, buildSkin);
            if (!finishLine) w.FindObjectOfType<Finish>()!.GetComponent<BoxCollider>()!.enabled = false;
            if (!bumpers) SwitchOffBumpers(w);
            addToScene?.Invoke(w);
        }));
        World.Scenes.LoadScene(sceneIndex);
        Step();
        Rider = World.FindObjectOfType<PathFollower>()!;
        Player = Rider.GetComponent<Player>()!;
        Rivals = [.. Enumerable.Range(0, Level.racers.rivals.Count).Select(i => World.Find(RacerBuilder.RivalName(i))!.GetComponent<AIPathFollower>()!)];
        Scope = World.MakeCurrent();
    }

    private static void SwitchOffBumpers(World world)
    {
        foreach (var b in world.FindObjectsOfType<PlayerBumper>()) b.GetComponent<BoxCollider>()!.enabled = false;
        foreach (var b in world.FindObjectsOfType<Bumper>()) b.GetComponent<BoxCollider>()!.enabled = false;
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public ScriptedInput Input { get; }
    public LevelFile Level { get; }
    public PathFollower Rider { get; }
    public Player Player { get; }
    public IReadOnlyList<AIPathFollower> Rivals { get; }
    public VertexPath Path => Rider.racePath!.path;
    private World.CurrentScope Scope { get; }

    /// <summary>Starts rival <paramref name="index"/> with its driver switched off, so a test's own lane and top speed hold.</summary>
    public AIPathFollower RideRivalUndriven(int index)
    {
        var rival = Rivals[index];
        rival.GetComponent<AI>()!.enabled = false;
        rival.isStart = true;
        return rival;
    }

    public void Step(int frames = 1) => World.Step(frames, Dt);

    /// <summary>Starts the racer with the steering switched off, so a test's own <see cref="PathRider.deviation"/> holds.</summary>
    public PathFollower RideUnsteered()
    {
        Player.enabled = false;
        Rider.isStart = true;
        return Rider;
    }

    /// <summary>Presses in the middle of the screen (away from any button) and holds.</summary>
    public void Press(float x = 640f) { Input.Press(new Vector2(x, 360)); Step(); }

    public void DragTo(float x) { Input.Drag(new Vector2(x, 360)); Step(); }

    public void Release() { Input.Release(); Step(); }

    public static LevelFile MakeLevel(float deviation, float maxSpeed, float ejection, float width)
    {
        var markers = new List<float[]>();
        // 300 units straight and gently down, then a wide right-hand bend.
        for (int i = 0; i <= 10; i++) markers.Add([0, 200 - i * 3f, i * 30f]);
        for (int i = 1; i <= 12; i++)
        {
            float a = i * 0.1f;
            markers.Add([150 - 150 * MathF.Cos(a), 170 - i * 3f, 300 + 150 * MathF.Sin(a)]);
        }
        var last = markers[^1];
        var finish = new List<float[]> { new[] { last[0] + 20, last[1] - 1, last[2] + 20 }, new[] { last[0] + 40, last[1] - 2, last[2] + 40 } };
        var slots = Enumerable.Range(0, 6).Select(i => new[] { last[0] + 40, last[1] - 2, last[2] + 40 + i }).ToList();
        RacerStart Rival(float start, float lane) => new() { startDistance = start, deviation = lane, MaxSpeed = maxSpeed - 2, tobogganWidth = width };
        return new LevelFile
        {
            version = 1,
            name = "Test Slide",
            pieces = [new TrackPiece { name = "Run", markers = markers }],
            finish = new FinishSection { markers = finish, slots = slots },
            racers = new RacerStarts
            {
                player = new RacerStart
                {
                    startDistance = 10, deviation = deviation, MaxSpeed = maxSpeed, ejectionThresold = ejection, ejectionForce = 6,
                    tobogganWidth = width, flyingSpeed = 30, acclearionRate = 20,
                },
                // The back row starts clear of the player's back bumper, as the shipped levels' grids do.
                rivals = [Rival(14, -0.5f), Rival(14, 0.5f), Rival(6, -0.55f), Rival(6, 0.55f), Rival(20, 0)],
            },
        };
    }

    public void Dispose()
    {
        Scope.Dispose();
        World.Dispose();
    }
}
