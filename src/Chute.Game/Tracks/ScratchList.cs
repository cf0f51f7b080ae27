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
    // Capacities come in fixed steps (64, 96, 128, 192, 256, …: each half as long again as the last), so an array
    // outgrown by one list is the right size for another. Steps of one and a half rather than two leave a full list
    // less room to spare: the lists of a level's pieces are all full at once, as the level bakes.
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
        Shelf(StepOf(_items.Length)).Push(_items);
        _items = [];
    }

    private void Grow()
    {
        int step = _items.Length == 0 ? 0 : StepOf(_items.Length) + 1;
        var bigger = Shelf(step).TryPop(out var spare) ? spare : new T[Capacity(step)];
        _items.AsSpan(0, Count).CopyTo(bigger);
        if (_items.Length > 0) Shelf(StepOf(_items.Length)).Push(_items);
        _items = bigger;
    }

    private static Stack<T[]> Shelf(int step) => (t_shelves ??= new Stack<T[]>?[2 * (31 - MinShift)])[step] ??= new();

    /// <summary>Even steps are powers of two, odd ones three quarters of the next power.</summary>
    private static int Capacity(int step) => (step % 2 == 0 ? 2 : 3) << (step / 2 + MinShift - 1);

    private static int StepOf(int capacity)
    {
        int shift = System.Numerics.BitOperations.Log2((uint)capacity);
        return capacity == 1 << shift ? 2 * (shift - MinShift) : 2 * (shift + 1 - MinShift) - 1;
    }
}
