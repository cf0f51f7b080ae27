/*
 * Builds the floors, boxes and bodies that the physics tests share, as extension methods that
 * chain, as in world.Box(...).Body(). Floor hangs a generated grid mesh on a new object, and Box
 * leaves the body to a separate Body call, so without one the collider is static. ContactRecorder
 * is added to the objects under test and turns each callback into a "Callback:OtherName" string.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Physics;

/// <summary>Small physics fixtures: a floor mesh, boxes and a recorder of contact callbacks.</summary>
internal static class PhysicsScene
{
    /// <summary>One physics step per frame.</summary>
    public const float Step = 0.02f;

    /// <summary>A flat square floor at y = 0 made of <paramref name="cells"/>² quads, front side up.</summary>
    public static Mesh FloorMesh(float size, int cells)
    {
        var mesh = new Mesh("floor");
        // A row of cells needs one more vertex than it has cells. With 16-bit indices cells may be
        // at most 255, as 256 * 256 vertices use up the range, and it must be at least 1 because
        // it is a divisor.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(-size / 2 + size * x / cells, 0f, -size / 2 + size * z / cells);
        var triangles = new ushort[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With 10 cells, the first cell has a = 0, b = 11, c = 1 and d = 12. The order a,
                // b, c goes along +z and then +x, which makes the normal point to +y; the reverse
                // order would turn the front side down.
                int a = z * n + x, b = a + n, c = a + 1, d = b + 1;
                triangles[t++] = (ushort)a; triangles[t++] = (ushort)b; triangles[t++] = (ushort)c;
                triangles[t++] = (ushort)c; triangles[t++] = (ushort)b; triangles[t++] = (ushort)d;
            }
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The default layer 9 matches the mask 512, or 1 &lt;&lt; 9, that the ray tests use.
    /// </summary>
    public static MeshCollider Floor(this World world, int layer = 9, float size = 20f, int cells = 10)
    {
        var obj = world.CreateObject("Floor");
        obj.layer = layer;
        var collider = obj.AddComponent<MeshCollider>();
        collider.sharedMesh = FloorMesh(size, cells);
        return collider;
    }

    public static BoxCollider Box(this World world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Rigidbody Body(this Collider collider, bool kinematic = false, float mass = 1f)
    {
        var rb = collider.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Counts every contact callback its object receives, with the other object's name.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Kept in order of arrival, so the first and last entries show how a contact began and ended.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>
    /// Matching up to the colon compares the whole callback name and leaves the other object's name
    /// out.
    /// </summary>
    public int Count(string callback) => Calls.Count(c => c.StartsWith(callback + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.name);
    protected internal override void OnCollisionEnter(Collision collision) => Calls.Add("CollisionEnter:" + collision.gameObject.name);
    protected internal override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay:" + collision.gameObject.name);
    protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.gameObject.name);
}
