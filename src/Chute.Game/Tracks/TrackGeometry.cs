using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// A level's still geometry once built: the race curve, the stretches merged for drawing, the collision surface, the
/// ground's tile and the hills' shape. None of it changes after the build, so the scene keeps it and a load of the same
/// level again (a restart, the commonest load of all) places these meshes anew instead of building them anew: the
/// bytes, the time and the GPU uploads of the first load serve every retry. With a pool, the stretches are built into
/// its arrays, and <see cref="GiveBack"/> returns them once the level is let go.
/// </summary>
public sealed class TrackGeometry(VertexPath curve, MeshArrayPool? pool = null)
{
    private StretchBatch? _pieces = new(curve, pool);

    /// <summary>The race curve the geometry is built along.</summary>
    public VertexPath Curve { get; } = curve;

    /// <summary>Filled by the first build; false while the builders are still making the meshes.</summary>
    public bool Complete => _pieces == null;

    /// <summary>Where the builders put the still pieces while the first build runs.</summary>
    public StretchBatch Pieces => _pieces ?? throw new InvalidOperationException("The track's geometry is built already.");

    /// <summary>The slide's collision chunks, in order along the slide.</summary>
    public List<Mesh> Collision { get; } = [];

    public Mesh? GroundTile { get; set; }

    public Mesh? Hill { get; set; }

    /// <summary>The merged stretches' renderers as the merge left them, in order.</summary>
    public List<Stretch> Stretches { get; } = [];

    /// <summary>
    /// Ends the first build: bakes the pieces into the stretches below <paramref name="holder"/> (see
    /// <see cref="StretchBatch.Bake"/>) and keeps them; from now on the builders take their meshes from here.
    /// </summary>
    public void Finish(SceneObject holder, float drawDistance, float farDistance)
    {
        foreach (var r in Pieces.Bake(holder, drawDistance, farDistance)) Stretches.Add(Stretch.Of(r));
        _pieces = null;
    }

    /// <summary>
    /// Lets the level go: its stretches' meshes are emptied and their arrays go back to the pool, for the next level's
    /// meshes. Only for geometry that no scene draws any more and that will not be placed again.
    /// </summary>
    public void GiveBack()
    {
        if (pool == null) return;
        foreach (var stretch in Stretches)
        {
            pool.Return(stretch.Mesh);
            if (stretch.FarMesh != null) pool.Return(stretch.FarMesh);
        }
        Stretches.Clear();
        Released = true;
    }

    /// <summary>Set once <see cref="GiveBack"/> has emptied the meshes: the geometry can no longer be placed.</summary>
    public bool Released { get; private set; }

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
