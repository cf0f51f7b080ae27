using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Desktop.Rendering;

/// <summary>
/// One walk of the loaded scene and the objects kept across loads per frame, sorting what the passes draw into
/// reused lists: mesh renderers, cameras that draw into a texture, particle systems, trails and world-space labels.
/// Walks the hierarchy by index, so it allocates nothing once the lists have grown.
/// </summary>
internal sealed class SceneGather
{
    public List<MeshRenderer> Meshes { get; } = new(256);
    public List<Chute.Engine.Rendering.Camera> TextureCameras { get; } = [];
    public List<ParticleSystem> Particles { get; } = [];
    public List<TrailRenderer> Trails { get; } = [];
    public List<TextLabel3D> Labels { get; } = [];

    /// <summary>
    /// Every mesh renderer of a scene that has just been loaded, hidden and disabled ones too (empty on other frames),
    /// so the mesh pass can have all of them ready before the race shows any. The same walk counts the scene's
    /// effects and gives their lists room for all of them.
    /// </summary>
    public List<MeshRenderer> NewSceneMeshes { get; } = [];

    private Scene? _scene;
    private int _particlesInScene, _trailsInScene, _labelsInScene;

    public bool HasEffects => Particles.Count > 0 || Trails.Count > 0 || Labels.Count > 0;

    public void Collect(World world)
    {
        Meshes.Clear();
        TextureCameras.Clear();
        Particles.Clear();
        Trails.Clear();
        Labels.Clear();
        NewSceneMeshes.Clear();
        var scenes = world.Scenes;
        if (scenes.ActiveScene != _scene)
        {
            _scene = scenes.ActiveScene;
            _particlesInScene = _trailsInScene = _labelsInScene = 0;
            VisitAll(scenes.ActiveScene.RootObjects);
            VisitAll(scenes.PersistentScene.RootObjects);
            // Room for every effect the scene holds, so the lists never grow as more of them show.
            Particles.EnsureCapacity(_particlesInScene);
            Trails.EnsureCapacity(_trailsInScene);
            Labels.EnsureCapacity(_labelsInScene);
        }
        Visit(scenes.ActiveScene.RootObjects);
        Visit(scenes.PersistentScene.RootObjects);
    }

    private void VisitAll(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) VisitAll(objects[i]);
    }

    private void VisitAll(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { IsAlive: true } r: NewSceneMeshes.Add(r); break;
                case ParticleSystem: _particlesInScene++; break;
                case TrailRenderer: _trailsInScene++; break;
                case TextLabel3D: _labelsInScene++; break;
            }
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) VisitAll(children[i].gameObject);
    }

    private void Visit(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) Visit(objects[i]);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || !c.IsAlive) continue;
            switch (c)
            {
                case MeshRenderer r: Meshes.Add(r); break;
                case ParticleSystem p when p.particleCount > 0: Particles.Add(p); break;
                case TrailRenderer t when t.PointCount > 0: Trails.Add(t); break;
                case TextLabel3D l when l.text.Length > 0: Labels.Add(l); break;
                case Chute.Engine.Rendering.Camera cam when cam.targetTexture != null: TextureCameras.Add(cam); break;
            }
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject);
    }
}
