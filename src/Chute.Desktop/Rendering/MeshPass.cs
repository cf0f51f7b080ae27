using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Raylib_cs;
using Color = Chute.Engine.Rendering.Color;
using Material = Chute.Engine.Rendering.Material;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the active, enabled <see cref="MeshRenderer"/>s the frame's <see cref="SceneGather"/> found, with depth
/// testing and the engine's back faces culled. Renderers that show one mesh with the same kind of material (the
/// racers' parts, the hills) are drawn together, up to <see cref="LitShader.MaxInstances"/> copies a call: each draw
/// costs a software renderer about as much as a few hundred vertices. See-through renderers come last, one by one in
/// scene order, over everything opaque.
/// </summary>
internal sealed class MeshPass(MeshCache meshes, LitShader shader, CountedBatch batch, RenderCounter counter)
{
    private readonly List<Group> _used = [];
    private readonly List<(MeshRenderer Renderer, MeshCache.Entry Gpu)> _seeThrough = [];

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    // Marks one counting of the renderers that may join each group (a frame's pass, or a new scene's walk).
    private int _count;

    /// <summary>
    /// Readies every renderer of a newly loaded scene, hidden ones too (a racer's wings, a boost's flame): its meshes
    /// go up, its groups are made and room is kept in them for every copy, so showing one in mid-race allocates nothing.
    /// </summary>
    public void Prepare(List<MeshRenderer> renderers)
    {
        if (renderers.Count == 0) return;
        meshes.BeginScene();
        _count++;
        // Each renderer brings at most two groups to a frame's list, or one see-through copy.
        _used.EnsureCapacity(renderers.Count * 2);
        _seeThrough.EnsureCapacity(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.mesh;
            if (mesh == null || mesh.vertexCount == 0 || meshes.Keep(mesh) is not { } gpu) continue;
            int flags = Flags(renderer.DrawnMaterial);
            MakeRoom(GroupOf(gpu, flags, renderer.DrawnMaterial));
            if (renderer.farMesh is { } plain && plain.vertexCount > 0 && meshes.Keep(plain) is { } far)
                MakeRoom(GroupOf(far, flags, renderer.DrawnMaterial));
        }
    }

    /// <summary>Counts one more renderer that may join <paramref name="group"/> in this counting, growing its room ahead of need.</summary>
    private void MakeRoom(Group group)
    {
        if (group.Counted != _count)
        {
            group.Counted = _count;
            group.Candidates = 0;
        }
        if (++group.Candidates <= group.Models.Capacity) return;
        int room = Math.Max(group.Candidates, group.Models.Capacity * 2);
        group.Models.Capacity = room;
        group.Colors.Capacity = room;
    }

    public void Draw(World world, List<MeshRenderer> renderers, in CameraView view)
    {
        DrawnLastFrame = 0;
        _count++;
        batch.Flush();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlFrame.CullForEngineBackFaces);
        shader.Begin(world, view);
        SetFrustum(view.ViewProjection);

        for (int i = 0; i < renderers.Count; i++) Gather(renderers[i], view);
        for (int i = 0; i < _used.Count; i++) DrawGroup(_used[i]);
        _used.Clear();
        for (int i = 0; i < _seeThrough.Count; i++) DrawSeeThrough(_seeThrough[i].Renderer, _seeThrough[i].Gpu);
        _seeThrough.Clear();

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        LitShader.End();
        Rlgl.SetCullFace(GlFrame.CullRaylibDefault);
        Rlgl.DisableDepthTest();
    }

    // The view's side, top, bottom, near and far planes (a·p + d ≥ 0 inside), from the row-vector view-projection.
    // Whatever lies wholly past the far plane would be clipped away, but only after the GPU had shaded its vertices.
    private readonly Vector4[] _planes = new Vector4[6];

    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-12f) _planes[i] = p / len;
        }
    }

    /// <summary>Whether a mesh's bounding sphere, placed by <paramref name="model"/>, reaches into the view at all.</summary>
    private bool InFrustum(Bounds bounds, in Matrix4x4 model)
    {
        // The bounds as a turned box in world space: its reach towards a plane is each half-axis's share of the normal,
        // which for a long stretch of slide is far less than the sphere round its corners.
        var centre = Vector3.Transform(bounds.center, model);
        var e = bounds.extents;
        var ax = new Vector3(model.M11, model.M12, model.M13) * e.X;
        var ay = new Vector3(model.M21, model.M22, model.M23) * e.Y;
        var az = new Vector3(model.M31, model.M32, model.M33) * e.Z;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = MathF.Abs(Vector3.Dot(n, ax)) + MathF.Abs(Vector3.Dot(n, ay)) + MathF.Abs(Vector3.Dot(n, az));
            if (Vector3.Dot(n, centre) + p.W < -reach) return false;
        }
        return true;
    }

    /// <summary>The squared distance from <paramref name="point"/> to the nearest point of the bounds placed by <paramref name="model"/>.</summary>
    private static float DistanceSquaredToBounds(Bounds bounds, in Matrix4x4 model, Vector3 point)
    {
        var d = point - Vector3.Transform(bounds.center, model);
        var e = bounds.extents;
        float sum = 0f;
        sum += Outside(d, new Vector3(model.M11, model.M12, model.M13), e.X);
        sum += Outside(d, new Vector3(model.M21, model.M22, model.M23), e.Y);
        sum += Outside(d, new Vector3(model.M31, model.M32, model.M33), e.Z);
        return sum;

        static float Outside(Vector3 d, Vector3 axis, float extent)
        {
            float length = axis.Length();
            if (length < 1e-12f) return 0f;
            float along = MathF.Abs(Vector3.Dot(d, axis)) / length - extent * length;
            return along > 0f ? along * along : 0f;
        }
    }

    private void Gather(MeshRenderer renderer, in CameraView view)
    {
        var mesh = renderer.mesh;
        if (mesh == null || mesh.vertexCount == 0) return;
        // Every mesh in the scene goes up on its first frame, not when it first comes into view in mid-race.
        var gpu = meshes.Get(mesh);
        if (gpu == null) return;
        var far = renderer.farMesh is { } plain && plain.vertexCount > 0 ? meshes.Get(plain) : null;
        var material = renderer.DrawnMaterial;
        // The groups are made on a renderer's first frame too, in view or not, so that none is made in mid-race.
        int flags = Flags(material);
        var group = GroupOf(gpu, flags, material);
        var farGroup = far != null ? GroupOf(far, flags, material) : null;
        // Room for every renderer that could join, seen or culled, so a group's lists never grow as the view moves.
        MakeRoom(group);
        if (farGroup != null) MakeRoom(farGroup);
        var model = renderer.transform.localToWorldMatrix;
        float distanceSquared = Vector3.DistanceSquared(Vector3.Transform(mesh.bounds.center, model), view.Position);
        if (renderer.cullDistance > 0f)
        {
            float cullSquared = renderer.cullFromBounds ? DistanceSquaredToBounds(mesh.bounds, model, view.Position) : distanceSquared;
            if (cullSquared > renderer.cullDistance * renderer.cullDistance) return;
        }
        if (!InFrustum(mesh.bounds, model)) return;
        if (far != null && distanceSquared >= renderer.farDistance * renderer.farDistance)
        {
            gpu = far;
            group = farGroup!;
        }

        if (material.color.a < 1f)
        {
            _seeThrough.Add((renderer, gpu));
            return;
        }
        if (group.Models.Count == 0) _used.Add(group);
        group.Models.Add(model);
        group.Colors.Add(material.color);
    }

    private static int Flags(Material material) => (material.unlit ? 1 : 0) | (material.useVertexColors ? 2 : 0);

    /// <summary>The copies of one mesh with one kind of material live on the mesh's GPU entry, and go when it goes.</summary>
    private static Group GroupOf(MeshCache.Entry gpu, int flags, Material material) =>
        gpu.Groups[flags] ??= new Group(gpu, material.unlit, material.useVertexColors);

    private void DrawGroup(Group group)
    {
        shader.SetMaterial(group.Unlit, group.UseVertexColors);
        for (int i = 0; i < group.Models.Count; i++)
        {
            shader.AddInstance(group.Models[i], group.Colors[i]);
            if (shader.InstanceCount == LitShader.MaxInstances) Draw(group.Gpu);
        }
        Draw(group.Gpu);
        group.Models.Clear();
        group.Colors.Clear();
    }

    private void DrawSeeThrough(MeshRenderer renderer, MeshCache.Entry gpu)
    {
        var material = renderer.DrawnMaterial;
        shader.SetMaterial(material.unlit, material.useVertexColors);
        shader.AddInstance(renderer.transform.localToWorldMatrix, material.color);
        Draw(gpu);
    }

    /// <summary>One draw call for the copies the shader holds.</summary>
    private void Draw(MeshCache.Entry gpu)
    {
        int copies = shader.UploadInstances();
        if (copies == 0 || !Rlgl.EnableVertexArray(gpu.Gpu.VaoId)) return;
        unsafe
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, copies);
        }
        DrawnLastFrame += copies;
        counter.Add(1, gpu.IndexCount / 3 * copies);
    }

    /// <summary>This frame's copies of one mesh with one kind of material.</summary>
    internal sealed class Group(MeshCache.Entry gpu, bool unlit, bool useVertexColors)
    {
        /// <summary>Kinds of material: unlit or lit, times vertex colours or not.</summary>
        public const int Kinds = 4;

        public readonly MeshCache.Entry Gpu = gpu;
        public readonly bool Unlit = unlit;
        public readonly bool UseVertexColors = useVertexColors;
        public readonly List<Matrix4x4> Models = [];
        public readonly List<Color> Colors = [];

        /// <summary>The counting <see cref="Candidates"/> belongs to, and how many renderers may join in it.</summary>
        public int Counted, Candidates;
    }
}
