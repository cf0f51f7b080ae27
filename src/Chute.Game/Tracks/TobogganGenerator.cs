using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Core;

namespace Chute.Game.Tracks;

/// <summary>
/// Builds a slide before its first frame by chaining random module templates upstream of the module that already
/// stands in the scene (<see cref="endPoint"/>), closing with the start module, then puts the rider at the top.
/// Each new module's points go in front of those collected so far, so <see cref="TotalPath"/> runs start to end.
/// </summary>
public sealed class TobogganGenerator : Component
{
    public const string NoTypesError = "The module track has no module templates to pick from.";
    public const string ShortPathError = "The module track's path holds fewer than two points; no rider placed.";

    public SceneObject? endPoint;
    public List<Prefab> types = [];
    public Prefab? startModule;
    public int length = 10;
    public int AINumber;
    public Prefab? AIPrefab;
    public Prefab? playerPrefab;
    public string cameraLobbyPlaceHolderGameObjectName = "CameraLobbyPlaceHolder";
    public int _iterations;
    public float spawnPosPercent;

    private static readonly PerWorld<List<Vector3>?> s_totalPath = new(null);

    /// <summary>The whole track's path in world coordinates, start first; one list per world, shared by every rider.</summary>
    public static List<Vector3> TotalPath
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return [];
            var list = s_totalPath.Get(world);
            if (list == null) s_totalPath.Set(world, list = []);
            return list;
        }
        private set => s_totalPath.Value = value;
    }

    /// <summary>The rider the last build placed, if any.</summary>
    public SceneObject? Rider { get; private set; }

    protected override void Start() => Build();

    /// <summary>Empties the path and builds the whole track; the modules and the rider become children of this object.</summary>
    public void Build()
    {
        TotalPath.Clear();
        _iterations = 0;
        if (endPoint == null)
        {
            Log.Error("The module track has no end module in the scene.");
            return;
        }
        GenerateParentModule(endPoint);
    }

    public void GenerateParentModule(SceneObject module)
    {
        while (true)
        {
            _iterations++;
            if (_iterations >= length)
            {
                if (startModule == null || InstantiateModule(module, startModule) == null) return;
                TotalPath = WithoutRepeats(TotalPath);
                SpawnOneCharacter(playerPrefab);
                return;
            }
            if (types.Count == 0)
            {
                Log.Error(NoTypesError);
                return;
            }
            var next = InstantiateModule(module, types[World.Random.Range(0, types.Count)]);
            if (next == null) return;
            module = next;
        }
    }

    /// <summary>Attaches a copy of <paramref name="type"/> at <paramref name="actual"/>'s link, turned by the link's yaw; null when either lacks a module.</summary>
    public SceneObject? InstantiateModule(SceneObject actual, Prefab type)
    {
        var module = actual.GetComponent<TobogganModule>();
        if (module == null)
        {
            Log.Error($"'{actual.name}' carries no TobogganModule; the module track stops there.");
            return null;
        }
        var link = module.endLink;
        // A module without a link passes its own place on.
        var at = link != null ? link.position : actual.transform.position;
        var copy = World.Instantiate(type, at, Quaternion.Identity, transform);
        if (link != null)
        {
            var e = copy.transform.localEulerAngles;
            copy.transform.localEulerAngles = new Vector3(e.X, e.Y + link.eulerAngles.Y, e.Z);
        }
        var made = copy.GetComponent<TobogganModule>();
        if (made == null)
        {
            Log.Error($"The module template '{type.Name}' carries no TobogganModule; the module track stops there.");
            return null;
        }
        TotalPath.InsertRange(0, made.Path);
        return copy;
    }

    public void SpawnOneCharacter(Prefab? prefab)
    {
        var path = TotalPath;
        if (path.Count < 2)
        {
            Log.Error(ShortPathError);
            return;
        }
        if (prefab == null) return;
        var p0 = path[0];
        var p1 = path[1];
        var position = p0 + (p1 - p0) * spawnPosPercent;
        var copy = World.Instantiate(prefab, position, Quaternion.Identity, transform);
        spawnPosPercent += 1f / (AINumber + 1);
        var movements = copy.GetComponent<Movements>();
        if (movements != null) movements.posOnPath = position;
        Rider = copy;
    }

    public void SpawnCharacters() => SpawnOneCharacter(playerPrefab);

    /// <summary>The points in order with exact repeats left out (the first of equal points stays).</summary>
    public static List<Vector3> WithoutRepeats(List<Vector3> points)
    {
        var seen = new HashSet<Vector3>();
        var result = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (seen.Add(p)) result.Add(p);
        return result;
    }
}
