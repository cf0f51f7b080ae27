using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter2 lists that grow as a race goes on and offer no way to size them: the free nodes of a
/// tree (every shape that leaves it frees two), a body's shapes, and a world's spare islands (every body removed leaves
/// one); a body's contacts and the bodies it touches, and a world's spare and new touching pairs. A level makes room
/// for what its race will need while it loads, so that slide triangles lent to a flying crate, coins picked up and
/// crates knocked into each other allocate nothing in mid-race. The same goes for the world's table of touching pairs
/// (split into shards), the bags of pairs a step makes and breaks, the solver's per-thread queues and the lists it sorts
/// each step's contacts into to solve them in a repeatable order. All of them are
/// private to Jitter2 (the version is pinned); should a later one rename them, nothing breaks, the lists just grow
/// when first needed again, and a test that looks for the fields fails so the upgrade is noticed. Making the same room through Jitter2's own calls (adding and removing
/// stand-in bodies) would keep an island for each of a level's hundreds of coins.
/// </summary>
internal static class JitterRoom
{
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? Shapes = typeof(JRigidBody).GetField("InternalShapes", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SpareIslands = typeof(JWorld).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? Contacts = typeof(JRigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? Connections = typeof(JRigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SpareArbiters = typeof(JWorld).GetField("arbiterPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? NewArbiters = typeof(JWorld).GetField("dispatchArbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandsToSleep = typeof(JWorld).GetField("inactivateIslands", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? PairTable = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? PairShards = PairTable?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? DeferredPairs = typeof(JWorld).GetField("deferredArbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? BrokenPairs = typeof(JWorld).GetField("brokenArbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandOfBody = typeof(JWorld).GetField("handleToIsland", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo?[] SolveOrderLists =
    [
        typeof(JWorld).GetField("islandRanges", BindingFlags.Instance | BindingFlags.NonPublic),
        typeof(JWorld).GetField("sortedContacts", BindingFlags.Instance | BindingFlags.NonPublic),
        typeof(JWorld).GetField("sortedSmallConstraints", BindingFlags.Instance | BindingFlags.NonPublic),
        typeof(JWorld).GetField("sortedConstraints", BindingFlags.Instance | BindingFlags.NonPublic),
    ];
    private static readonly FieldInfo?[] SolverQueues =
    [
        typeof(JWorld).GetField("deferredContacts", BindingFlags.Instance | BindingFlags.NonPublic),
        typeof(JWorld).GetField("deferredConstraints", BindingFlags.Instance | BindingFlags.NonPublic),
        typeof(JWorld).GetField("deferredSmallConstraints", BindingFlags.Instance | BindingFlags.NonPublic),
    ];

    /// <summary>Whether this Jitter2 still has the lists where they are looked for.</summary>
    internal static bool FindsAll =>
        FreeNodes?.FieldType == typeof(Stack<int>) && Shapes?.FieldType == typeof(List<RigidBodyShape>) && SpareIslands?.FieldType == typeof(Stack<Island>)
        && Contacts?.FieldType == typeof(HashSet<Arbiter>) && Connections?.FieldType == typeof(List<JRigidBody>)
        && SpareArbiters?.FieldType == typeof(Stack<Arbiter>) && NewArbiters?.FieldType == typeof(List<Arbiter>)
        && IslandsToSleep?.FieldType == typeof(Stack<(Island, bool)>)
        && PairShards?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[])
        && BagFields(MovedProxies, typeof(IDynamicTreeProxy)) && BagFields(DeferredPairs, typeof(Arbiter)) && BagFields(BrokenPairs, typeof(Jitter2.Unmanaged.JHandle<ContactData>))
        && Array.TrueForAll(SolverQueues, q => q?.FieldType == typeof(ThreadLocal<Queue<int>>))
        && IslandOfBody?.FieldType == typeof(Dictionary<int, int>) && IslandBodies?.FieldType == typeof(HashSet<JRigidBody>)
        && Array.TrueForAll(SolveOrderLists, l => l?.FieldType is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>Room in the tree for <paramref name="shapes"/> more of its shapes to leave without growing its free list.</summary>
    public static void ForShapesLeaving(DynamicTree tree, int shapes)
    {
        if (FreeNodes?.GetValue(tree) is Stack<int> free) free.EnsureCapacity(free.Count + 2 * shapes);
    }

    /// <summary>Room in the world for <paramref name="bodies"/> more of its bodies to be removed without growing its spare islands.</summary>
    public static void ForBodiesLeaving(JWorld world, int bodies)
    {
        if (SpareIslands?.GetValue(world) is Stack<Island> spare) spare.EnsureCapacity(spare.Count + bodies);
    }

    /// <summary>Room on the body for <paramref name="shapes"/> shapes in all.</summary>
    public static void ForShapesOn(JRigidBody body, int shapes)
    {
        if (Shapes?.GetValue(body) is List<RigidBodyShape> list) list.EnsureCapacity(shapes);
    }

    /// <summary>
    /// Room on the body for <paramref name="contacts"/> touching pairs and <paramref name="connections"/> bodies it
    /// touches: a crate knocked along the slide meets triangle after triangle, and each new high grew its sets.
    /// Only the room changes: the sets list what they hold in the order it came, whatever their size.
    /// </summary>
    public static void ForContactsOn(JRigidBody body, int contacts, int connections)
    {
        if (Contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (Connections?.GetValue(body) is List<JRigidBody> list) list.EnsureCapacity(connections);
    }

    /// <summary>
    /// Room in the body's island for <paramref name="bodies"/> bodies: crates knocked into a pile join one island, and
    /// the island they join grew its set of bodies at each new high. Islands are kept and handed out again as piles
    /// form and come apart, so the room made in each body's first island stays in the world.
    /// </summary>
    public static void ForBodiesInIsland(JRigidBody body, int bodies)
    {
        if (IslandBodies?.GetValue(body.Island) is HashSet<JRigidBody> set) set.EnsureCapacity(bodies);
    }

    /// <summary>Spare touching pairs made ahead, and room in the world's lists of new pairs and of islands falling asleep.</summary>
    public static void ForPairs(JWorld world, int pairs)
    {
        if (SpareArbiters?.GetValue(world) is Stack<Arbiter> spare)
        {
            // Jitter2 hands out spares before making pairs; one made here is what it would have made itself.
            spare.EnsureCapacity(pairs);
            while (spare.Count < pairs) spare.Push(new Arbiter());
        }
        if (NewArbiters?.GetValue(world) is List<Arbiter> fresh) fresh.EnsureCapacity(pairs);
        if (IslandsToSleep?.GetValue(world) is Stack<(Island, bool)> sleeping) sleeping.EnsureCapacity(pairs);
        if (SpareIslands?.GetValue(world) is Stack<Island> islands) islands.EnsureCapacity(pairs);
        // The pair table is split into shards (how many follows the machine's core count), each a dictionary that
        // grew on its own at each new high, all race long. Room for three times a fair share of the pairs keeps a
        // lopsided spread from growing one; lookups by key are all Jitter2 makes of them, so room changes nothing else.
        if (PairTable?.GetValue(world) is { } table && PairShards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            int each = Math.Max(16, 3 * pairs / Math.Max(1, shards.Length));
            foreach (var shard in shards) shard.EnsureCapacity(each);
        }
        // The solver's queues of deferred work are made per thread the first time a step with contacts runs on it:
        // the game's thread is the one that loads the level, so they are made now rather than at the first crate.
        foreach (var field in SolverQueues)
            if (field?.GetValue(world) is ThreadLocal<Queue<int>> local) local.Value!.EnsureCapacity(QueueRoom);
        // The solver that takes contacts in a repeatable order sorts each step's touching pairs and constraints,
        // island by island, into lists of its own, which grew at each new high of crates knocked loose.
        if (IslandOfBody?.GetValue(world) is Dictionary<int, int> islandOf) islandOf.EnsureCapacity(pairs);
        foreach (var field in SolveOrderLists)
            if (field?.GetValue(world) is { } list) list.GetType().GetMethod("EnsureCapacity")?.Invoke(list, [pairs]);
        // The pairs a step makes and breaks are gathered in bags that double as a crowd of crates first piles up.
        // A bag has no way to take room, so while it is still empty its array is swapped for a longer empty one,
        // which is what its own doubling would have left there.
        RoomInEmptyBag(DeferredPairs?.GetValue(world), pairs);
        RoomInEmptyBag(BrokenPairs?.GetValue(world), pairs);
    }

    /// <summary>Room in the tree's list of shapes that moved in a step, for <paramref name="shapes"/> of them: a pile of
    /// crates set moving at once doubled it in mid-race.</summary>
    public static void ForShapesMoving(DynamicTree tree, int shapes) => RoomInEmptyBag(MovedProxies?.GetValue(tree), shapes);

    private static bool BagFields(FieldInfo? bag, Type element)
    {
        var type = bag?.FieldType;
        return type != null && type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == element.MakeArrayType()
            && type.GetField("counter", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(int);
    }

    private static void RoomInEmptyBag(object? bag, int room)
    {
        if (bag == null) return;
        var type = bag.GetType();
        var array = type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic);
        var counter = type.GetField("counter", BindingFlags.Instance | BindingFlags.NonPublic);
        if (array?.GetValue(bag) is not Array items || counter?.GetValue(bag) is not int count) return;
        if (count != 0 || items.Length >= room) return;
        array.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, room));
    }

    private const int QueueRoom = 64;
}
