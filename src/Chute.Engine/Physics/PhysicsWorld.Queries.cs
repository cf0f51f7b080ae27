using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Longest ray the tree is asked for; "no limit" rays are clamped to it.
    private const float MaxRayLength = 1e7f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    /// <summary>
    /// Casts a ray at most <paramref name="maxDistance"/> long from <paramref name="origin"/> along <paramref name="direction"/>
    /// against colliders on the layers of <paramref name="layerMask"/> (bit n = layer n). Colliders the ray starts inside are
    /// not hit; triangles are hit from their front only. Not allowed while a step runs.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_stepping) throw new InvalidOperationException("Ray casts are not allowed while the physics world steps.");
        if (_disposed || layerMask == 0 || !(maxDistance > 0)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / length;
        ResolveAttachments();

        // A ray that runs exactly along a shared edge of two triangles can slip between them; a nudge across the ray
        // far below any visible scale avoids that.
        var start = origin + Nudge(origin, dir);
        _rayMask = layerMask;
        float limit = MathF.Min(maxDistance, MaxRayLength);
        var from = start.ToJitter();
        var along = dir.ToJitter();
        // Each world is searched only up to the nearest hit so far, and only when it holds a layer the ray looks for.
        StaticLayers(out uint staticLayers, out uint meshLayers);
        BodyLayers(out uint solvedLayers, out uint carriedLayers);
        IDynamicTreeProxy? proxy = null;
        JVector normal = default;
        float lambda = limit;
        Collider? collider = null;
        if ((meshLayers & (uint)layerMask) != 0) collider = CastSurfaces(from, along, ref normal, ref lambda);
        if ((staticLayers & (uint)layerMask) != 0) CastInto(_statics, from, along, ref proxy, ref normal, ref lambda);
        if ((solvedLayers & (uint)layerMask) != 0) CastInto(_jitter, from, along, ref proxy, ref normal, ref lambda);
        // Carried triggers are all triggers: a ray that skips triggers has nothing to find among them.
        if ((carriedLayers & (uint)layerMask) != 0 && queriesHitTriggers && !_raySkipTriggers)
            _carried.RayCast(from, along, _rayPre, ref proxy, ref normal, ref lambda);
        // A tree only reports hits nearer than the nearest so far.
        if (proxy is IColliderShape { Collider: var nearer }) collider = nearer;
        if (collider == null) return false;
        hit.point = start + dir * lambda;
        hit.normal = normal.ToNumerics();
        hit.distance = lambda;
        hit.collider = collider;
        return true;
    }

    private void CastInto(Jitter2.World world, in JVector from, in JVector along, ref IDynamicTreeProxy? proxy, ref JVector normal, ref float lambda)
    {
        if (!world.DynamicTree.RayCast(from, along, lambda, _rayPre, _rayPost, out var hit, out var hitNormal, out float hitLambda)) return;
        if (proxy != null && hitLambda >= lambda) return;
        proxy = hit;
        normal = hitNormal;
        lambda = hitLambda;
    }

    private static Vector3 Nudge(Vector3 origin, Vector3 dir)
    {
        float size = MathF.Max(2e-4f, MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z))) * 2e-7f);
        var k = new Vector3(0.8017f, 0.2672f, 0.5345f) * size;
        return k - dir * Vector3.Dot(k, dir);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape { Collider: var c } && RayTakes(c);

    private bool RayTakes(Collider c)
    {
        if (((_rayMask >> c.gameObject.layer) & 1) == 0) return false;
        if (_rayIgnore != null && c.body == _rayIgnore) return false;
        if (c.isTrigger) return queriesHitTriggers && !_raySkipTriggers;
        return true;
    }

    // An origin inside a shape reports lambda 0 and no normal: such shapes are not hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;
}
