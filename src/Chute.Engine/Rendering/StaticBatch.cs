using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Rendering;

/// <summary>
/// Merges renderers that never move or change into fewer, bigger ones: the renderers of one group (a stretch of slide
/// with its supports and the scenery beside it) that share a look become one mesh in world space, with one far mesh
/// from their far meshes. Each draw call costs a software renderer about as much as a few hundred vertices, and a level
/// has dozens of such pieces. The merged renderers go under <c>holder</c>; the originals stay in the scene, switched off.
/// </summary>
public static class StaticBatch
{
    /// <summary>A merged mesh holds at most this many vertices (16-bit indices); a bigger group is split.</summary>
    public const int MaxVertices = 65536;

    /// <summary>
    /// The end of the run of parts from <paramref name="start"/> (of <paramref name="count"/>) that fit in one merged
    /// mesh, near and far: <paramref name="vertices"/> gives a part's near and far vertex counts. At least one part.
    /// </summary>
    public static int EndOfFit(int start, int count, Func<int, (int Near, int Far)> vertices)
    {
        int end = start, near = 0, far = 0;
        while (end < count)
        {
            var (n, f) = vertices(end);
            if (end > start && (near + n > MaxVertices || far + f > MaxVertices)) break;
            near += n;
            far += f;
            end++;
        }
        return end;
    }

    /// <summary>
    /// Merges <paramref name="renderers"/> group by group (<paramref name="groupOf"/>) and look by look; renderers that
    /// are off or have no mesh are left as they are. Returns the merged renderers.
    /// </summary>
    public static List<MeshRenderer> Combine(SceneObject holder, IReadOnlyList<MeshRenderer> renderers, Func<MeshRenderer, int> groupOf)
    {
        var groups = new Dictionary<(int Group, Look Look), List<MeshRenderer>>();
        var order = new List<(int, Look)>();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh is not { } mesh || mesh.vertexCount == 0 || mesh.indexCount < 3) continue;
            var key = (groupOf(r), Look.Of(r.DrawnMaterial));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(r);
        }

        var merged = new List<MeshRenderer>();
        foreach (var key in order)
        {
            var parts = groups[key];
            int start = 0;
            while (start < parts.Count)
            {
                int end = EndOfFit(start, parts.Count, i => (parts[i].mesh!.vertexCount, (parts[i].farMesh ?? parts[i].mesh!).vertexCount));
                merged.Add(Merge(holder, parts, start, end, key.Item1));
                start = end;
            }
        }
        foreach (var key in order)
            foreach (var r in groups[key]) r.enabled = false;
        return merged;
    }

    private static MeshRenderer Merge(SceneObject holder, List<MeshRenderer> parts, int start, int end, int group)
    {
        string name = $"{holder.name} {group}";
        var first = parts[start];
        bool anyFar = false;
        float farDistance = float.MaxValue, cullDistance = 0f;
        bool alwaysDrawn = false;
        for (int i = start; i < end; i++)
        {
            var p = parts[i];
            if (p.farMesh != null)
            {
                anyFar = true;
                farDistance = MathF.Min(farDistance, p.farDistance);
            }
            if (p.cullDistance <= 0f) alwaysDrawn = true;
            else cullDistance = MathF.Max(cullDistance, p.cullDistance);
        }

        var renderer = holder.CreateChild(name).AddComponent<MeshRenderer>();
        renderer.sharedMaterial = first.DrawnMaterial.Clone();
        renderer.mesh = Bake(name, parts, start, end, far: false);
        renderer.cullDistance = alwaysDrawn ? 0f : cullDistance;
        if (anyFar)
        {
            renderer.farMesh = Bake(name + " far", parts, start, end, far: true);
            renderer.farDistance = farDistance;
        }
        return renderer;
    }

    /// <summary>The parts' meshes (or far meshes) in world space, as one mesh.</summary>
    private static Mesh Bake(string name, List<MeshRenderer> parts, int start, int end, bool far)
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = start; i < end; i++)
        {
            var m = Source(parts[i], far);
            vertexCount += m.vertexCount;
            indexCount += m.indexCount - m.indexCount % 3;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new ushort[indexCount];
        int v = 0, t = 0;
        for (int i = start; i < end; i++)
        {
            var m = Source(parts[i], far);
            var model = parts[i].transform.localToWorldMatrix;
            var normalModel = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            for (int k = 0; k < m.vertexCount; k++)
            {
                vertices[v + k] = Vector3.Transform(m.vertices[k], model);
                var n = k < m.normals.Length ? m.normals[k] : Vector3.UnitY;
                var turned = Vector3.TransformNormal(n, normalModel);
                normals[v + k] = turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : Vector3.UnitY;
                colors[v + k] = k < m.colors.Length ? m.colors[k] : Color32.White;
            }
            int count = m.indexCount - m.indexCount % 3;
            for (int k = 0; k < count; k++) triangles[t + k] = (ushort)(v + m.triangles[k]);
            v += m.vertexCount;
            t += count;
        }
        var mesh = new Mesh(name) { vertices = vertices, normals = normals, colors = colors, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Source(MeshRenderer r, bool far) => far && r.farMesh != null ? r.farMesh : r.mesh!;

    /// <summary>What makes two materials look the same to the renderer.</summary>
    private readonly record struct Look(Color Color, bool Unlit, bool UseVertexColors)
    {
        public static Look Of(Material m) => new(m.color, m.unlit, m.useVertexColors);
    }
}
