using System.Numerics;
using Chute.Engine;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws every active, enabled <see cref="MeshRenderer"/> of the loaded scene and of the objects kept across loads,
/// with depth testing and the engine's back faces culled. Walks the hierarchy by index, so it allocates nothing.
/// </summary>
internal sealed class MeshPass(MeshCache meshes, LitShader shader)
{
    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, in CameraView view)
    {
        DrawnLastFrame = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlFrame.CullForEngineBackFaces);
        shader.Begin(world, view);

        var scenes = world.Scenes;
        Visit(scenes.ActiveScene.RootObjects, view);
        Visit(scenes.PersistentScene.RootObjects, view);

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        LitShader.End();
        Rlgl.SetCullFace(GlFrame.CullRaylibDefault);
        Rlgl.DisableDepthTest();
    }

    private void Visit(IReadOnlyList<SceneObject> objects, in CameraView view)
    {
        for (int i = 0; i < objects.Count; i++) Visit(objects[i], view);
    }

    private void Visit(SceneObject obj, in CameraView view)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer renderer && renderer.enabled && renderer.IsAlive) DrawRenderer(renderer, view);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, view);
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
