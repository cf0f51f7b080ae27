namespace Chute.Game.Tracks;

/// <summary>
/// A growable list for a mesh being collected. A level fills hundreds of these at once, and each grows through the
/// same sizes from empty; a <see cref="List{T}"/> would leave every array it outgrew as garbage, as much again as it
/// ends up holding. Here an outgrown array goes onto this thread's shelf for its size, and the next list to grow
/// through that size takes it, so a level's lists together make little more than they hold at their fullest. An emptied
/// list shelves its array too, so the next level's lists take arrays by the size they grow to.
/// </summary>
internal sealed class ScratchList<T>
{
    // Capacities are powers of two from 2^MinShift, so an array outgrown by one list is the right size for another.
    private const int MinShift = 6;

    [ThreadStatic] private static Stack<T[]>?[]? t_shelves;

    private T[] _items = [];

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
    }

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (Count == _items.Length) Grow();
        _items[Count++] = item;
    }

    /// <summary>
    /// Empties the list and puts its array on the shelf: the list that takes this one's place may collect a much
    /// smaller or bigger mesh, and an array kept idle by a small one would be made again for a big one.
    /// </summary>
    public void Clear()
    {
        Count = 0;
        if (_items.Length == 0) return;
        Shelf(ShiftOf(_items.Length)).Push(_items);
        _items = [];
    }

    private void Grow()
    {
        int shift = _items.Length == 0 ? MinShift : ShiftOf(_items.Length) + 1;
        var bigger = Shelf(shift).TryPop(out var spare) ? spare : new T[1 << shift];
        _items.AsSpan(0, Count).CopyTo(bigger);
        if (_items.Length > 0) Shelf(ShiftOf(_items.Length)).Push(_items);
        _items = bigger;
    }

    private static Stack<T[]> Shelf(int shift) => (t_shelves ??= new Stack<T[]>?[31])[shift] ??= new();

    private static int ShiftOf(int capacity) => System.Numerics.BitOperations.Log2((uint)capacity);
}
