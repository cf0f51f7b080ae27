using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// A level's still geometry once built: the stretches merged for drawing, the collision surface, the ground's tile and
/// the hills' shape. None of it changes after the build, so the scene keeps it and a load of the same level again (a
/// restart, the commonest load of all) places these meshes anew instead of building them anew: the bytes, the time and
/// the GPU uploads of the first load serve every retry.
/// </summary>
public sealed class TrackGeometry
{
    /// <summary>Filled by the first build; false while the builders are still making the meshes.</summary>
    public bool Complete { get; private set; }

    /// <summary>The slide's collision chunks, in order along the slide.</summary>
    public List<Mesh> Collision { get; } = [];

    public Mesh? GroundTile { get; set; }

    public Mesh? Hill { get; set; }

    /// <summary>The merged stretches' renderers as the merge left them, in order.</summary>
    public List<Stretch> Stretches { get; } = [];

    /// <summary>Marks the build done: from now on the builders take their meshes from here.</summary>
    public void Finish() => Complete = true;

    /// <summary>One merged renderer: its object's name, its meshes and how it is drawn (its material is copied for each scene).</summary>
    public readonly record struct Stretch(string Name, Mesh Mesh, Mesh? FarMesh, float FarDistance, Material Material,
        float CullDistance, bool CullFromBounds)
    {
        public static Stretch Of(MeshRenderer r) =>
            new(r.gameObject.name, r.mesh!, r.farMesh, r.farDistance, r.sharedMaterial.Clone(), r.cullDistance, r.cullFromBounds);

        public MeshRenderer Place(SceneObject holder)
        {
            var r = holder.CreateChild(Name).AddComponent<MeshRenderer>();
            r.mesh = Mesh;
            r.farMesh = FarMesh;
            r.farDistance = FarDistance;
            r.sharedMaterial = Material.Clone();
            r.cullDistance = CullDistance;
            r.cullFromBounds = CullFromBounds;
            return r;
        }
    }
}
