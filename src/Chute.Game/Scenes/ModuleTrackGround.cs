using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// The valley the module track runs down: meadow that follows the slide's descent a little below it and climbs away
/// to either side, with trees along the way and the slide's legs standing in it. Made once the track stands (its shape is random), in tiles the renderer
/// can skip when they are out of view. The ground is track surface: a rider that flies wide lands on it and rejoins
/// the slide at its nearest point.
/// </summary>
public sealed class ModuleTrackGround : Component
{
    /// <summary>
    /// How far below the slide's path points the ground's heights lie right under them. The mesh between its corners
    /// rides up to <see cref="Slope"/> times half a cell's diagonal above that, and must still stay out of reach of the
    /// ray a riding rider casts (it starts 1 above the path and is 10 long), even from the slide's rim.
    /// </summary>
    public const float Clearance = 16f;

    /// <summary>How steeply the valley's sides climb away from the slide.</summary>
    public const float Slope = 0.25f;

    /// <summary>The highest the ground climbs above the slide's nearest point, so the far sides stay hills rather than walls.</summary>
    public const float MaxRise = 25f;

    public const float Margin = 260f;
    public const float Cell = 20f;
    public const int CellsPerTile = 8;

    /// <summary>The race's meadow, a shade deeper: seen from above in full sun it would read almost white-green.</summary>
    public static readonly Color Meadow = Color.FromHex("#5A9E47");

    public TobogganGenerator? generator;

    /// <summary>The ground's tiles once made; empty until the track stands.</summary>
    public List<MeshRenderer> Tiles { get; } = [];

    private bool _built;

    protected override void LateUpdate()
    {
        if (_built || generator?.Rider == null) return;
        _built = true;
        Build(TobogganGenerator.TotalPath);
    }

    /// <summary>
    /// The ground's height at (<paramref name="x"/>, <paramref name="z"/>): the lowest of cones hung
    /// <see cref="Clearance"/> below every path point, so it follows the slide down and climbs away from it.
    /// </summary>
    public static float HeightAt(float x, float z, List<Vector3> path)
    {
        float best = float.PositiveInfinity, nearest = float.PositiveInfinity, nearestY = 0f;
        foreach (var p in path)
        {
            float dx = p.X - x, dz = p.Z - z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            best = MathF.Min(best, p.Y - Clearance + Slope * d);
            if (d < nearest)
            {
                nearest = d;
                nearestY = p.Y;
            }
        }
        return MathF.Min(best, nearestY - Clearance + MaxRise);
    }

    private void Build(List<Vector3> path)
    {
        if (path.Count < 2) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float lowest = float.MaxValue;
        foreach (var p in path)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            lowest = MathF.Min(lowest, p.Y);
        }
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        float tile = Cell * CellsPerTile;
        int tilesX = (int)MathF.Ceiling((max.X - min.X) / tile), tilesZ = (int)MathF.Ceiling((max.Y - min.Y) / tile);

        // Heights at every grid corner, worked out once and shared by the tiles that meet there.
        int cornersX = tilesX * CellsPerTile + 1, cornersZ = tilesZ * CellsPerTile + 1;
        var heights = new float[cornersX * cornersZ];
        for (int j = 0; j < cornersZ; j++)
            for (int i = 0; i < cornersX; i++)
                heights[j * cornersX + i] = HeightAt(min.X + i * Cell, min.Y + j * Cell, path);

        var accumulators = new MeshAccumulator[tilesX * tilesZ];
        for (int t = 0; t < accumulators.Length; t++) accumulators[t] = new MeshAccumulator();
        var light = Color.Lerp(Meadow, Color.White, 0.12f);
        var dark = Color.Lerp(Meadow, Color.Black, 0.08f);
        for (int j = 0; j < cornersZ - 1; j++)
            for (int i = 0; i < cornersX - 1; i++)
            {
                Vector3 Corner(int ci, int cj) => new(min.X + ci * Cell, heights[cj * cornersX + ci], min.Y + cj * Cell);
                var m = accumulators[j / CellsPerTile * tilesX + i / CellsPerTile];
                m.Quad(Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1), ((i + j) & 1) == 0 ? light : dark);
            }

        PlantTrees(path, accumulators, min, tile, tilesX, tilesZ, heights, cornersX);
        PlantLegs(path, accumulators, min, tile, tilesX, tilesZ, heights, cornersX);

        var material = new Material(Color.White);
        var holder = World.CreateObject("Valley");
        holder.layer = SlideModules.TrackLayer;
        for (int t = 0; t < accumulators.Length; t++)
        {
            var mesh = accumulators[t].ToMesh("Valley " + t);
            var piece = holder.CreateChild("Valley tile");
            piece.layer = SlideModules.TrackLayer;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterial = material;
            // Past the fog's end a tile is all fog colour, the same as the sky behind it.
            renderer.cullDistance = World.RenderSettings.fogEndDistance + tile * 0.71f;
            piece.AddComponent<MeshCollider>().sharedMesh = mesh;
            Tiles.Add(renderer);
        }

        // A floor below everything, so a rider that flies past the valley's edge still comes down somewhere.
        var floor = holder.AddComponent<BoxCollider>();
        floor.center = new Vector3((min.X + max.X) * 0.5f, lowest - Clearance - 20f, (min.Y + max.Y) * 0.5f);
        floor.size = new Vector3(max.X - min.X + 2000f, 10f, max.Y - min.Y + 2000f);
    }

    /// <summary>Trees and boulders along both sides of the slide, never under it, standing on the valley floor.</summary>
    private static void PlantTrees(List<Vector3> path, MeshAccumulator[] tiles, Vector2 min, float tile, int tilesX, int tilesZ, float[] heights, int cornersX)
    {
        // Seeded from the track's own shape: the scenery is the same for the same track and leaves the world's draws alone.
        var first = path[0];
        var random = new GameRandom(path.Count * 7919 + (int)(first.X * 31f) + (int)(first.Z * 17f));
        var kit = new SceneryKit(SceneryKit.Meadow, Meadow);
        for (int n = 4; n < path.Count - 1; n += 8)
        {
            var along = path[n + 1] - path[n];
            var flat = Vector3.Normalize(new Vector3(along.X, 0f, along.Z) + new Vector3(1e-5f, 0f, 0f));
            var right = new Vector3(flat.Z, 0f, -flat.X);
            for (int k = 0; k < 2; k++)
            {
                float side = random.value < 0.5f ? -1f : 1f;
                var spot = path[n] + right * (side * random.Range(16f, 60f)) + flat * random.Range(-6f, 6f);
                if (NearestFlatDistance(spot, path) < 12f) continue;
                int ti = (int)((spot.X - min.X) / tile), tj = (int)((spot.Z - min.Y) / tile);
                if (ti < 0 || tj < 0 || ti >= tilesX || tj >= tilesZ) continue;
                // Sunk a little, so a tree on a slope has no gap under its downhill side.
                float ground = GroundAt(spot.X, spot.Z, min, heights, cornersX) - 0.6f;
                var place = Matrix4x4.CreateScale(random.Range(0.9f, 1.7f)) * Matrix4x4.CreateTranslation(spot.X, ground, spot.Z);
                if (random.value < kit.TallShare) kit.Tall(tiles[tj * tilesX + ti], place, random.value, far: true);
                else kit.Low(tiles[tj * tilesX + ti], place, far: true);
            }
        }
    }

    private static readonly Mesh Leg = MeshBuilder.Cylinder(0.3f, 1f, Color.White, 8, "Leg");

    /// <summary>
    /// The slide's legs, from just under the trough down into the valley floor. Where the track passes over itself
    /// a leg would spear the stretch below, so it is left out there.
    /// </summary>
    private static void PlantLegs(List<Vector3> path, MeshAccumulator[] tiles, Vector2 min, float tile, int tilesX, int tilesZ, float[] heights, int cornersX)
    {
        float clear = ModuleTrackScene.TobogganWidth * 0.5f * SlideProfile.LipReach + 0.8f;
        foreach (var top in SlideModules.LegSpots(path, ModuleTrackScene.TobogganWidth))
        {
            bool over = false;
            foreach (var q in path)
            {
                if (q.Y > top.Y - 1f) continue;
                float dx = q.X - top.X, dz = q.Z - top.Z;
                if (dx * dx + dz * dz < clear * clear)
                {
                    over = true;
                    break;
                }
            }
            if (over) continue;
            int ti = (int)((top.X - min.X) / tile), tj = (int)((top.Z - min.Y) / tile);
            if (ti < 0 || tj < 0 || ti >= tilesX || tj >= tilesZ) continue;
            float ground = GroundAt(top.X, top.Z, min, heights, cornersX) - 1f;
            float length = top.Y - ground;
            if (length <= 0f) continue;
            var place = Matrix4x4.CreateScale(1f, length, 1f) * Matrix4x4.CreateTranslation(top.X, ground + length * 0.5f, top.Z);
            tiles[tj * tilesX + ti].Append(Leg, place, SlideModules.LegColor);
        }
    }

    private static float NearestFlatDistance(Vector3 spot, List<Vector3> path)
    {
        float best = float.PositiveInfinity;
        foreach (var p in path) best = MathF.Min(best, (p.X - spot.X) * (p.X - spot.X) + (p.Z - spot.Z) * (p.Z - spot.Z));
        return MathF.Sqrt(best);
    }

    /// <summary>The ground's height at a point, near enough to the mesh's own to stand a tree on.</summary>
    private static float GroundAt(float x, float z, Vector2 min, float[] heights, int cornersX)
    {
        float fx = (x - min.X) / Cell, fz = (z - min.Y) / Cell;
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        float h00 = heights[j * cornersX + i], h10 = heights[j * cornersX + i + 1];
        float h01 = heights[(j + 1) * cornersX + i], h11 = heights[(j + 1) * cornersX + i + 1];
        return Mathf.Lerp(Mathf.Lerp(h00, h10, u), Mathf.Lerp(h01, h11, u), v);
    }
}
