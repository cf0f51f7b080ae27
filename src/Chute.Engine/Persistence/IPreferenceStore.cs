namespace Chute.Engine.Persistence;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key. A key holds one type at a time;
/// reading it as another type gives the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Takes what changed since the last flush on its way to the disk (the frame loop calls it at the end of every
    /// frame). A store may finish the write in the background; <see cref="WaitForWrites"/> waits for it.
    /// </summary>
    void Flush();

    /// <summary>Blocks until every flush so far has reached the disk or failed (scene changes and exit call it).</summary>
    void WaitForWrites();

    /// <summary>Flushes and waits for the write.</summary>
    void FlushAndWait()
    {
        Flush();
        WaitForWrites();
    }

    /// <summary>
    /// Why changes may not reach the disk (the first failure of the run, already logged), or null while they do. The
    /// game tells the player from it; the store itself only logs.
    /// </summary>
    string? StorageProblem { get; }

    /// <summary>Raised the first time <see cref="StorageProblem"/> is set.</summary>
    event Action<string>? StorageProblemRaised;
}

public static class PreferenceStoreExtensions
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under <paramref name="key"/> (0 when absent) and stores the sum,
    /// held at the ends of the integer range instead of wrapping round; returns the stored value.
    /// </summary>
    public static int AddInt(this IPreferenceStore prefs, string key, int amount)
    {
        int sum = (int)Math.Clamp((long)prefs.GetInt(key) + amount, int.MinValue, int.MaxValue);
        prefs.SetInt(key, sum);
        return sum;
    }
}

/// <summary>One stored value with its type.</summary>
public readonly record struct PreferenceValue(PreferenceType Type, long Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0, null);
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0, value);

    // Field by field, as the record's own would compare them, but without each field type's default comparer, which
    // the runtime makes the first time it is asked for: that was the first coin picked up in a race, now and then in
    // mid-race.
    public bool Equals(PreferenceValue other) =>
        Type == other.Type && Int == other.Int && Float.Equals(other.Float) && string.Equals(String, other.String);

    public override int GetHashCode() => HashCode.Combine((int)Type, Int, Float, String);
}

public enum PreferenceType
{
    Int,
    Float,
    String,
}

/// <summary>The shared behaviour of the stores; subclasses decide what a flush does.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last flush.</summary>
    protected bool Dirty { get; set; }

    /// <summary>Moves on whenever a key is added or removed (not when a value changes).</summary>
    protected int KeySetVersion { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Values => values;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else KeySetVersion++;
        values[key] = value;
        Dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        Dirty = true;
        KeySetVersion++;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Dirty = true;
        KeySetVersion++;
    }

    public abstract void Flush();

    public virtual void WaitForWrites()
    {
    }

    public void FlushAndWait()
    {
        Flush();
        WaitForWrites();
    }

    public string? StorageProblem { get; private set; }

    public event Action<string>? StorageProblemRaised;

    /// <summary>Records the run's first storage failure and tells the listeners; later ones are only logged by the caller.</summary>
    protected void RaiseStorageProblem(string message)
    {
        if (StorageProblem != null) return;
        StorageProblem = message;
        StorageProblemRaised?.Invoke(message);
    }
}

/// <summary>A store that lives in memory only (tests, and runs that must not touch the player's saves).</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    /// <summary>How many flushes found something to write.</summary>
    public int FlushCount { get; private set; }

    public override void Flush()
    {
        if (!Dirty) return;
        Dirty = false;
        FlushCount++;
    }
}
