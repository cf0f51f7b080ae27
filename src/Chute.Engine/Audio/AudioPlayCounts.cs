namespace Chute.Engine.Audio;

/// <summary>
/// How often each clip has started on the world's sources, by clip name, sound device or not: a headless run can say
/// what a player would have heard. A clip name is counted from its first play; later plays only bump a number.
/// </summary>
public sealed class AudioPlayCounts
{
    // Room for every clip the game makes: a sound first heard in mid-race (a ramp, a crash, the finish) then only bumps
    // a number, where the table grew a step at each new name.
    private readonly Dictionary<string, int> _byName = new(64, StringComparer.Ordinal);

    /// <summary>Every start of a clip: one-shots and plays alike (a looping voice counts once).</summary>
    public int Total { get; private set; }

    /// <summary>The starts of the clip called <paramref name="name"/>; 0 for one never played.</summary>
    public int this[string name] => _byName.TryGetValue(name, out int n) ? n : 0;

    /// <summary>The names played so far with their counts, sorted by name.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> ByName()
    {
        var list = new List<KeyValuePair<string, int>>(_byName);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    internal void Count(AudioClip clip)
    {
        Total++;
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_byName, clip.name, out _)++;
    }
}
