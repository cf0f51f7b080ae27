namespace Chute.Engine.Core;

/// <summary>
/// Lookups by reference in lists of engine objects. A list's own Contains, IndexOf and Remove go through the default
/// comparer of the item type, which the runtime sets up (with some reflection) the first time each type is compared;
/// for the types first compared in mid-race (the speed blur at the first boost, the level-end panel's buttons) that
/// came in mid-race. None of these types defines its own equality, so comparing references is what those did.
/// </summary>
internal static class ReferenceList
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    public static void Remove<T>(List<T> list, T item) where T : class
    {
        int at = IndexOf(list, item);
        if (at >= 0) list.RemoveAt(at);
    }
}
