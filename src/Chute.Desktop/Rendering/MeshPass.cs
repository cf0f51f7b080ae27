using System.Numerics;
using Chute.Engine;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the active, enabled <see cref="MeshRenderer"/>s the frame's <see cref="SceneGather"/> found, with depth
/// testing and the engine's back faces culled.
/// </summary>
internal sealed class MeshPass(MeshCache meshes, LitShader shader)
{
    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, List<MeshRenderer> renderers, in CameraView view)
    {
        DrawnLastFrame = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlFrame.CullForEngineBackFaces);
        shader.Begin(world, view);

        for (int i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i], view);

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        LitShader.End();
        Rlgl.SetCullFace(GlFrame.CullRaylibDefault);
        Rlgl.DisableDepthTest();
    }

    private void DrawRenderer(MeshRenderer renderer, in CameraView view)
    {
        var mesh = renderer.mesh;
        if (mesh == null || mesh.vertices.Length == 0) return;
        var model = renderer.transform.localToWorldMatrix;
        if (renderer.cullDistance > 0f)
        {
            var centre = Vector3.Transform(mesh.bounds.center, model);
            if (Vector3.DistanceSquared(centre, view.Position) > renderer.cullDistance * renderer.cullDistance) return;
        }
        var gpu = meshes.Get(mesh);
        if (gpu == null) return;

        shader.SetObject(model, view.ViewProjection, renderer.DrawnMaterial);
        if (!Rlgl.EnableVertexArray(gpu.Gpu.VaoId)) return;
        unsafe
        {
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        }
        DrawnLastFrame++;
    }
}
