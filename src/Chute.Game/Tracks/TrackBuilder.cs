using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;

namespace Chute.Game.Tracks;

/// <summary>
/// Puts a level's slide into the scene: drawn chunks, the collision surface on the track layer, supports down to the
/// ground, and the ground itself with scenery that shows how high the slide runs.
/// </summary>
public static class TrackBuilder
{
    public const int TrackLayer = 9;
    public const int GroundLayer = 10;

    /// <summary>Stretches of slide and scenery whose middle lies this far from the camera are drawn in less detail.</summary>
    public const float FarDetailDistance = 90f;

    /// <summary>
    /// The slide: its collision chunks (from <paramref name="geometry"/> once it is complete, else built and kept there)
    /// and, while it is not, its drawn chunks and supports, which go into its pieces to be merged into stretches.
    /// </summary>
    public static SceneObject BuildSlide(World world, VertexPath path, SlideProfile profile, LevelLook look, TrackGeometry geometry)
    {
        var slide = world.CreateObject("Slide");
        if (geometry.Complete)
        {
            foreach (var mesh in geometry.Collision) AddCollision(slide, mesh);
            return slide;
        }
        var trackColor = Color.FromHex(look.trackColor);
        var stripe = Color.FromHex(look.stripeColor);
        // Made again as their stretches bake, not held until then: they are most of the level's vertices.
        foreach (var make in SlideMeshes.VisualPieceMakers(path, profile, trackColor, stripe)) geometry.Pieces.AddRemade(make);
        foreach (var mesh in SlideMeshes.BuildCollision(path, profile))
        {
            AddCollision(slide, mesh);
            geometry.Collision.Add(mesh);
        }
        BuildSupports(geometry.Pieces, path, profile);
        return slide;
    }

    private static void AddCollision(SceneObject slide, Mesh mesh)
    {
        var o = slide.CreateChild(mesh.Name);
        o.layer = TrackLayer;
        o.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    private static void BuildSupports(StretchBatch pieces, VertexPath path, SlideProfile profile)
    {
        var pillar = new Color(0.93f, 0.93f, 0.96f);
        var beam = new Color(0.75f, 0.78f, 0.84f);
        var legMesh = MeshBuilder.Cylinder(0.35f, 1f, Color.White, 10, "Leg");
        // Past the far-detail distance a leg is a few pixels wide: six sides read as round there.
        var farLegMesh = MeshBuilder.Cylinder(0.35f, 1f, Color.White, 6, "Leg far");
        var beamMesh = MeshBuilder.Box(new Vector3(profile.HalfWidth * 1.6f, 0.4f, 0.5f), Color.White, "Beam");
        // The supports of each stretch of slide are one mesh: dozens of legs cost one draw.
        var groups = new StretchGroups<(Vector3 Top, Vector3 Forward)>(pieces, path, (m, support, far) =>
        {
            var (top, forward) = support;
            float height = top.Y;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = new Vector3(top.X, 0, top.Z) + right * (side * profile.HalfWidth * 0.7f);
                m.Append(far ? farLegMesh : legMesh, Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(at), pillar);
            }
            var beamAt = Transform.LookRotation(forward, Vector3.UnitY);
            m.Append(beamMesh, Matrix4x4.CreateFromQuaternion(beamAt) * Matrix4x4.CreateTranslation(new Vector3(top.X, height - 0.2f, top.Z)), beam);
        });
        foreach (var (top, forward) in SlideMeshes.SupportPoints(path, profile))
        {
            if (top.Y < 1f) continue;
            groups.At(top).Add((top, forward));
        }
        groups.Finish();
    }

    /// <summary>
    /// What a walk down the curve gathers: for each stretch it passes, the parts of a group (a support, a tree) that
    /// <paramref name="append"/> puts into a mesh, near or far, handed to the batch in the order of the stretches along
    /// the slide as a piece it makes from them. Points on the curve never lead the walk back a whole stretch, so the
    /// groups two stretches behind it are complete: they go into the batch at once.
    /// </summary>
    private sealed class StretchGroups<T>(StretchBatch pieces, VertexPath path, Action<MeshAccumulator, T, bool> append)
    {
        private readonly List<(int Key, List<T> Parts)> _open = [];

        /// <summary>The parts of the stretch nearest <paramref name="point"/> (a point on or beside the curve, down from the last).</summary>
        public List<T> At(Vector3 point)
        {
            int key = (int)(path.GetClosestDistanceAlongPath(point) / SlideMeshes.ChunkLength);
            HandOnBelow(key - 1);
            int at = 0;
            while (at < _open.Count && _open[at].Key < key) at++;
            if (at < _open.Count && _open[at].Key == key) return _open[at].Parts;
            // A stretch handed on already would only start a second group of its own: drawn the same, merged later.
            var parts = new List<T>();
            _open.Insert(at, (key, parts));
            return parts;
        }

        /// <summary>Ends the walk: the groups still open go into the batch.</summary>
        public void Finish() => HandOnBelow(int.MaxValue);

        private void HandOnBelow(int key)
        {
            while (_open.Count > 0 && _open[0].Key < key)
            {
                pieces.AddRemade(_open[0].Parts, append);
                _open.RemoveAt(0);
            }
        }
    }

    /// <summary>
    /// The ground below the slide (the scene gives it the rule that a fall onto it ends the level) and scenery around
    /// the slide. The scenery beside the slide goes into <paramref name="geometry"/>'s pieces while it is not complete
    /// (after that its stretches hold it); the tile and hill shapes are kept there.
    /// </summary>
    public static SceneObject BuildGround(World world, VertexPath path, LevelLook look, int seed, float drawDistance, TrackGeometry geometry)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.NumPoints; i++)
        {
            min = Vector3.Min(min, path.GetPoint(i));
            max = Vector3.Max(max, path.GetPoint(i));
        }
        var center = new Vector3((min.X + max.X) * 0.5f, 0, (min.Z + max.Z) * 0.5f);
        float size = MathF.Max(max.X - min.X, max.Z - min.Z) + 1200f;

        var ground = world.CreateObject("Ground");
        ground.tag = "Ground";
        ground.layer = GroundLayer;
        ground.transform.position = center;
        var baseColor = Color.FromHex(look.ground);
        // The checkered ground in tiles of one shared mesh: the renderer draws them together and skips the ones out
        // of view or past the fog, where one plane would be drawn whole.
        float tile = size / GroundTiles;
        var tileMesh = geometry.GroundTile ??= CheckeredPlane(tile, GroundCells / GroundTiles, baseColor);
        var tileMaterial = new Material(Color.White);
        for (int x = 0; x < GroundTiles; x++)
        {
            for (int z = 0; z < GroundTiles; z++)
            {
                var piece = ground.CreateChild("Ground tile").AddComponent<MeshRenderer>();
                piece.transform.localPosition = new Vector3((x + 0.5f) * tile - size * 0.5f, 0, (z + 0.5f) * tile - size * 0.5f);
                piece.mesh = tileMesh;
                piece.sharedMaterial = tileMaterial;
                piece.cullDistance = drawDistance + tile;
            }
        }
        // Thick, so a racer dropping fast cannot pass through it between two physics steps.
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -5f, 0);
        box.size = new Vector3(size, 10f, size);

        var random = new GameRandom(seed);
        BuildScenery(world, path, random, new SceneryKit(look.scenery, baseColor), baseColor, drawDistance, geometry);
        return ground;
    }

    // The ground's checks, and the tiles they come in (a tile holds an even number of checks a side, so every tile
    // starts on the same colour and one mesh serves them all).
    private const int GroundCells = 40;
    private const int GroundTiles = 10;

    private static Mesh CheckeredPlane(float size, int cells, Color color)
    {
        var m = new MeshAccumulator();
        float cell = size / cells, half = size * 0.5f;
        var light = Color.Lerp(color, Color.White, 0.12f);
        var dark = Color.Lerp(color, Color.Black, 0.08f);
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                float x0 = -half + x * cell, z0 = -half + z * cell;
                var c = ((x + z) & 1) == 0 ? light : dark;
                m.Quad(new Vector3(x0, 0, z0), new Vector3(x0 + cell, 0, z0), new Vector3(x0 + cell, 0, z0 + cell), new Vector3(x0, 0, z0 + cell), c);
            }
        }
        return m.ToMesh("Ground");
    }

    /// <summary>The level's scenery set beside the slide (never under it), and far hills on the horizon.</summary>
    private static void BuildScenery(World world, VertexPath path, GameRandom random, SceneryKit kit, Color groundColor, float drawDistance,
        TrackGeometry geometry)
    {
        var holder = world.CreateObject("Scenery");
        // With the stretches kept, the pieces are not drawn again, but their random draws still come first: the hills
        // after them take theirs from the same sequence.
        var groups = geometry.Complete ? null : new StretchGroups<(Vector3 Ground, float Scale, float Pick, bool Tall)>(geometry.Pieces, path, (m, piece, far) =>
        {
            var place = Matrix4x4.CreateScale(piece.Scale) * Matrix4x4.CreateTranslation(piece.Ground);
            if (piece.Tall) kit.Tall(m, place, piece.Pick, far);
            else kit.Low(m, place, far);
        });
        for (float d = 10; d < path.length; d += 18f)
        {
            var f = SlideMeshes.Frame(path, d);
            var parts = groups?.At(f.point);
            for (int k = 0; k < 2; k++)
            {
                float side = random.value < 0.5f ? -1f : 1f;
                float off = random.Range(14f, 90f);
                var p = f.point + f.right * (side * off) + f.forward * random.Range(-8f, 8f);
                var ground = new Vector3(p.X, 0, p.Z);
                float scale = random.Range(0.8f, 1.8f);
                bool tall = random.value < kit.TallShare;
                float pick = tall ? random.value : 0f;
                parts?.Add((ground, scale, pick, tall));
            }
        }
        groups?.Finish();

        // Hills beyond the trees, far enough to read as a skyline through the fog.
        var hill = new Material(Color.Lerp(groundColor, new Color(0.35f, 0.45f, 0.6f), 0.5f));
        var hillMesh = geometry.Hill ??= Dome(MeshBuilder.Sphere(1f, Color.White, 12, 8, "Hill"));
        float sideSign = 1f;
        for (float d = 0; d < path.length; d += 110f)
        {
            var f = SlideMeshes.Frame(path, d);
            sideSign = -sideSign;
            var p = f.point + f.right * (sideSign * random.Range(150f, 210f));
            var h = holder.CreateChild("Hill").AddComponent<MeshRenderer>();
            h.mesh = hillMesh;
            h.sharedMaterial = hill;
            h.transform.position = new Vector3(p.X, -6, p.Z);
            h.transform.localScale = new Vector3(random.Range(50f, 90f), random.Range(35f, 80f), random.Range(50f, 90f));
            h.cullDistance = drawDistance + 150f;
        }
    }

    /// <summary>The ball's upper half: a hill's middle sits below the ground, so its lower half is never seen.</summary>
    private static Mesh Dome(Mesh ball)
    {
        var v = ball.vertices;
        var kept = new List<ushort>(ball.triangles.Length / 2);
        for (int i = 0; i + 2 < ball.triangles.Length; i += 3)
        {
            ushort a = ball.triangles[i], b = ball.triangles[i + 1], c = ball.triangles[i + 2];
            if (v[a].Y <= 0f && v[b].Y <= 0f && v[c].Y <= 0f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        ball.triangles = [.. kept];
        ball.RecalculateBounds();
        ball.MarkChanged();
        return ball;
    }
}
