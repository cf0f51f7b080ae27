using System.Numerics;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

/// <summary>
/// Static mesh colliders answer rays from their own triangle trees (see <see cref="TriangleSurface"/>); their Jitter2
/// shapes are made only for a collider a body comes near on a layer that meets it, the first time it does.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<MeshCollider> _surfaces = [];

    private void SurfaceAttached(Collider c)
    {
        if (c is not MeshCollider mesh) return;
        _surfaces.Add(mesh);
        MeasureSurface(mesh);
        // Its Jitter2 triangles may first be made in mid-race; the working space for them is made now, on the thread
        // that will step the world.
        mesh.surface?.MakeRoomForJitterTriangles();
    }

    private void SurfaceDetached(Collider c)
    {
        if (c is MeshCollider mesh) _surfaces.Remove(mesh);
    }

    /// <summary>The nearest mesh triangle the ray meets closer than <paramref name="lambda"/>, or null.</summary>
    private MeshCollider? CastSurfaces(in JVector from, in JVector along, ref JVector normal, ref float lambda)
    {
        MeshCollider? found = null;
        var inverse = new JVector(1f / along.X, 1f / along.Y, 1f / along.Z);
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var c = _surfaces[i];
            if (c.surface is not { } surface || c.host is not { } host || !c.hasSurfaceBounds || !RayTakes(c)) continue;
            if (!TriangleSurface.RayEnters(c.surfaceBounds.Min, c.surfaceBounds.Max, from, inverse, lambda)) continue;
            if (!surface.RayCast(host.Orientation, host.Position, from, along, ref lambda, out var n)) continue;
            normal = n;
            found = c;
        }
        return found;
    }

    /// <summary>The box around a mesh collider's triangles where it stands now.</summary>
    private static void MeasureSurface(MeshCollider c) =>
        c.hasSurfaceBounds = c.surface is { } surface && c.host is { } host && surface.WorldBounds(host.Orientation, host.Position, out c.surfaceBounds);

    /// <summary>How far around a body's first place the mesh triangles it may be knocked onto are made ahead.</summary>
    private const float ShapeAheadMargin = 24f;

    private bool _bodiesToShapeAhead;

    // Places a level asked to have its mesh triangles made at its first step, as it loads.
    private readonly List<JBoundingBox> _placesToShape = [];

    /// <summary>
    /// Has the mesh triangles within <paramref name="reach"/> of <paramref name="point"/> made at the next physics step
    /// rather than when a body first comes near them: for the places a body can be knocked to in a race, since making a
    /// stretch's triangles allocates, and a race allocates nothing.
    /// </summary>
    public void ShapeSurfacesAround(Vector3 point, float reach)
    {
        var pad = new JVector(reach, reach, reach);
        var at = point.ToJitter();
        _placesToShape.Add(new JBoundingBox(at - pad, at + pad));
        _bodiesToShapeAhead = true;
    }

    /// <summary>
    /// A body new to the world (a crate standing on the slide, kinematic until a racer knocks it loose) gets the mesh
    /// triangles around it made now, as its scene loads, rather than when it first tumbles in mid-race: making a
    /// stretch's triangles allocates, and a race allocates nothing. Whatever its layer now: a crate knocked loose
    /// changes to a layer that meets the slide. A body knocked further than this still gets them when it comes near.
    /// </summary>
    private void ShapeSurfacesAhead()
    {
        _bodiesToShapeAhead = false;
        for (int i = 0; i < _placesToShape.Count; i++) ShapeSurfacesNear(_placesToShape[i], layer: -1, closely: true);
        _placesToShape.Clear();
        var pad = new JVector(ShapeAheadMargin, ShapeAheadMargin, ShapeAheadMargin);
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.surfacesShapedAhead) continue;
            rb.surfacesShapedAhead = true;
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var shapes = rb.colliders[k].shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    ShapeSurfacesNear(new JBoundingBox(box.Min - pad, box.Max + pad), layer: -1);
                }
            }
        }
    }

    /// <summary>
    /// Gives the mesh colliders near <paramref name="box"/> that a mover on <paramref name="layer"/> meets their Jitter2
    /// triangles; <paramref name="closely"/>, only those with triangles in the box, not just their bounds around it (a
    /// winding slide's stretches have bounds far bigger than their triangles).
    /// </summary>
    private void ShapeSurfacesNear(in JBoundingBox box, int layer, bool closely = false)
    {
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var c = _surfaces[i];
            if (c.HasTriangleShapes || c.host is not { } host || !c.hasSurfaceBounds || (layer >= 0 && LayersIgnore(layer, c.gameObject.layer))) continue;
            if (JBoundingBox.Disjoint(c.surfaceBounds, box)) continue;
            if (closely && !c.surface!.Touches(host.Orientation, host.Position, box)) continue;
            c.AddTriangleShapes(c.shapes);
            if (c.shapes.Count == 0) continue;
            host.AddShapes(c.shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            for (int s = 0; s < c.shapes.Count; s++) _byShapeId[c.shapes[s].ShapeId] = c;
        }
    }
}
