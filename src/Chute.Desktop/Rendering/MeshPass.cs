using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the active, enabled <see cref="MeshRenderer"/>s the frame's <see cref="SceneGather"/> found, with depth
/// testing and the engine's back faces culled.
/// </summary>
internal sealed class MeshPass(MeshCache meshes, LitShader shader, CountedBatch batch, RenderCounter counter)
{
    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, List<MeshRenderer> renderers, in CameraView view)
    {
        DrawnLastFrame = 0;
        batch.Flush();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlFrame.CullForEngineBackFaces);
        shader.Begin(world, view);
        SetFrustum(view.ViewProjection);

        for (int i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i], view);

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        LitShader.End();
        Rlgl.SetCullFace(GlFrame.CullRaylibDefault);
        Rlgl.DisableDepthTest();
    }

    // The view's side, top, bottom and near planes (a·p + d ≥ 0 inside), from the row-vector view-projection.
    private readonly Vector4[] _planes = new Vector4[5];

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
        var centre = Vector3.Transform(bounds.center, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = bounds.extents.Length() * scale;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private void DrawRenderer(MeshRenderer renderer, in CameraView view)
    {
        var mesh = renderer.mesh;
        if (mesh == null || mesh.vertices.Length == 0) return;
        // Every mesh in the scene goes up on its first frame, not when it first comes into view in mid-race.
        var gpu = meshes.Get(mesh);
        if (gpu == null) return;
        var model = renderer.transform.localToWorldMatrix;
        if (renderer.cullDistance > 0f)
        {
            var centre = Vector3.Transform(mesh.bounds.center, model);
            if (Vector3.DistanceSquared(centre, view.Position) > renderer.cullDistance * renderer.cullDistance) return;
        }
        if (!InFrustum(mesh.bounds, model)) return;

        shader.SetObject(model, view.ViewProjection, renderer.DrawnMaterial);
        if (!Rlgl.EnableVertexArray(gpu.Gpu.VaoId)) return;
        unsafe
        {
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        }
        DrawnLastFrame++;
        counter.Add(1, gpu.IndexCount / 3);
    }
}
