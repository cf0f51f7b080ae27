namespace Chute.Engine.Core;

/// <summary>
/// The runtime keeps one table, for the whole process, of the type casts it has had to look up (a component search's
/// <c>is T</c>, a check against an interface). It starts small and doubles, up to 4,096 entries, whenever a pair it
/// has not seen lands in a full corner of it, and each new table starts empty, so a few more doublings follow at once.
/// Where a pair lands hangs on where its types lie in memory, which changes from run to run: now and then the last
/// doublings came in mid-race, at whichever contact or search first met a new pair, some 150 KB in one frame.
/// Looking up enough different pairs once, as the first world is made, takes the table to its largest; from then on
/// a new pair only takes the place of an old one, and nothing is allocated.
/// </summary>
internal static class CastCacheRoom
{
    // More pairs than the largest table holds: looked up into any smaller one, some must find a full corner and grow it.
    private const int PairsPerRound = 8192;

    // The smallest table that one growth could make is larger than this; what a round allocates besides is far less.
    private const long GrowthBytes = 4096;

    private static int _done;

    public static void Fill()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        // Off the game's thread, so the first level's load does not wait for it: the table serves every thread, and it
        // is done long before a race's first seconds are over.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => FillSafely(), null);
    }

    // Only a head start: if the types cannot all be listed, the table simply grows as it always did, and nothing
    // thrown on a pool thread may take the game down with it.
    private static void FillSafely()
    {
        try
        {
            FillNow();
        }
        catch (Exception e) when (e is System.Reflection.ReflectionTypeLoadException or TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
        }
    }

    private static void FillNow()
    {
        // The engine's and the physics library's own types: few enough to load for this, and plenty of pairs.
        var sources = Types(typeof(World).Assembly.GetTypes(), typeof(Jitter2.World).Assembly.GetTypes());
        int pairs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in sources)
        {
            if (!target.IsInterface && (!target.IsClass || target.IsSealed)) continue;
            foreach (var source in sources)
            {
                _ = target.IsAssignableFrom(source);
                if (++pairs < PairsPerRound) continue;
                pairs = 0;
                long now = GC.GetAllocatedBytesForCurrentThread();
                // A whole round of new pairs that grew nothing: the table is as large as it gets.
                if (now - before < GrowthBytes) return;
                before = now;
            }
        }
    }

    private static Type[] Types(Type[] a, Type[] b)
    {
        var all = new Type[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }
}
