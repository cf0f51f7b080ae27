using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Gathers a level's still pieces as they are built (each stretch of slide, its supports, the scenery beside it, the
/// props' stands, all in world space and drawn alike) and bakes them into one mesh per stretch, near and far. Each draw
/// costs the renderer, so they are merged as <see cref="StaticBatch"/> would merge their renderers, to the same meshes,
/// but straight from the pieces' accumulators: no piece becomes a mesh of its own first, to be copied and thrown away.
/// A piece goes with the stretch of the curve nearest the middle of its bounds; a stretch past 65,536 vertices is split.
/// With a pool, the meshes are built into arrays rented from it (see <see cref="MeshArrayPool"/>).
/// </summary>
public sealed class StretchBatch(VertexPath path, MeshArrayPool? pool = null)
{
    private readonly List<(MeshAccumulator Near, MeshAccumulator? Far)> _pieces = [];

    /// <summary>Adds a piece and its plainer far version (none: the piece itself is drawn far away too). The batch empties both when it bakes.</summary>
    public void Add(MeshAccumulator near, MeshAccumulator? far)
    {
        if (near.VertexCount == 0 || near.IndexCount < 3)
        {
            near.Release();
            far?.Release();
            return;
        }
        _pieces.Add((near, far));
    }

    /// <summary>
    /// One renderer per stretch (or part of one) below <paramref name="holder"/>, drawn up to <paramref name="drawDistance"/>
    /// from the nearest point of its bounds (there the fog hides all of it) and in its far version from
    /// <paramref name="farDistance"/> on. Returns the renderers and empties the batch.
    /// </summary>
    public List<MeshRenderer> Bake(SceneObject holder, float drawDistance, float farDistance)
    {
        var groups = new Dictionary<int, List<int>>();
        var order = new List<int>();
        for (int i = 0; i < _pieces.Count; i++)
        {
            int key = (int)(path.GetClosestDistanceAlongPath(_pieces[i].Near.BoundsCenter()) / SlideMeshes.ChunkLength);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(i);
        }
        var material = new Material(Color.White);
        var merged = new List<MeshRenderer>();
        foreach (int key in order)
        {
            var members = groups[key];
            int start = 0;
            while (start < members.Count)
            {
                int end = StaticBatch.EndOfFit(start, members.Count, i =>
                {
                    var (n, f) = _pieces[members[i]];
                    return (n.VertexCount, (f ?? n).VertexCount);
                });
                string name = $"{holder.name} {key}";
                var r = holder.CreateChild(name).AddComponent<MeshRenderer>();
                r.sharedMaterial = material.Clone();
                r.mesh = Merge(name, members, start, end, far: false);
                r.cullDistance = drawDistance;
                r.cullFromBounds = true;
                bool anyFar = false;
                for (int i = start; i < end; i++) anyFar |= _pieces[members[i]].Far != null;
                if (anyFar)
                {
                    r.farMesh = Merge(name + " far", members, start, end, far: true);
                    r.farDistance = farDistance;
                }
                merged.Add(r);
                start = end;
            }
        }
        foreach (var (near, far) in _pieces)
        {
            near.Release();
            far?.Release();
        }
        _pieces.Clear();
        return merged;
    }

    // The pieces lie in world space already; they go through the same identity transforms the renderer merge applies,
    // so the meshes come out bit for bit as that merge made them.
    private static readonly Matrix4x4 NormalModel = Matrix4x4.Invert(Matrix4x4.Identity, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;

    private Mesh Merge(string name, List<int> members, int start, int end, bool far)
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = start; i < end; i++)
        {
            var m = Source(members[i], far);
            vertexCount += m.VertexCount;
            indexCount += m.IndexCount - m.IndexCount % 3;
        }
        var vertices = pool?.RentVectors(vertexCount) ?? new Vector3[vertexCount];
        var normals = pool?.RentVectors(vertexCount) ?? new Vector3[vertexCount];
        var colors = pool?.RentColors(vertexCount) ?? new Color32[vertexCount];
        var triangles = pool?.RentIndices(indexCount) ?? new ushort[indexCount];
        int v = 0, t = 0;
        for (int i = start; i < end; i++)
        {
            var m = Source(members[i], far);
            var from = m.Vertices;
            for (int k = 0; k < from.Length; k++) vertices[v + k] = Vector3.Transform(from[k], Matrix4x4.Identity);
            m.Colors.CopyTo(colors.AsSpan(v));
            var indices = m.Indices;
            int count = indices.Length - indices.Length % 3;
            for (int k = 0; k < count; k++) triangles[t + k] = (ushort)(v + indices[k]);
            v += from.Length;
            t += count;
        }
        var mesh = new Mesh(name);
        mesh.SetData(vertices, normals, colors, triangles, vertexCount, indexCount);
        // The normals each piece's own mesh would have had (no two pieces share a vertex), turned as the merge turns them.
        Mesh.SmoothNormals(vertices.AsSpan(0, vertexCount), triangles.AsSpan(0, indexCount), normals.AsSpan(0, vertexCount));
        for (int k = 0; k < vertexCount; k++)
        {
            var turned = Vector3.TransformNormal(normals[k], NormalModel);
            normals[k] = turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : Vector3.UnitY;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    private MeshAccumulator Source(int piece, bool far) => far && _pieces[piece].Far is { } plain ? plain : _pieces[piece].Near;
}
