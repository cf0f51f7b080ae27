using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Physics;

/// <summary>Ray casts against the physics of the world running on this thread (<see cref="World.Current"/>).</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but 2, the layer that ray casts skip unless asked for.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Casts a ray at most <paramref name="maxDistance"/> long against colliders on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out _);
}
