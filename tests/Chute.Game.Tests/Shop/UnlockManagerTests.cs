/*
 * Checks UnlockManager, which keeps forty flags as a string in the current world's Prefs, with '1'
 * for unlocked. A case may store a string and unlock one index, then compares the flags and the
 * string left behind. Strings of 39 or 41 characters read as all locked, and unlocking then starts
 * from forty fresh flags. UnlockManager takes no world as an argument, so the tests keep one
 * current while they call it.
 */
using Chute.Game.Core;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class UnlockManagerTests
{
    private const string Key = PrefKeys.SkinUnlocks;

    /// <summary>Forty flags with "1" at the given indices.</summary>
    private static string Flags(params int[] on)
    {
        // With no arguments this gives forty zeros, the all-locked string that ResetAll is
        // expected to store.
        var c = new string('0', UnlockManager.MaxCount).ToCharArray();
        foreach (int i in on) c[i] = '1';
        return new string(c);
    }

    /// <summary>(stored string or none, index to unlock or none, flags that read unlocked afterwards, stored string afterwards or none).</summary>
    public static TheoryData<string, string?, int?, int[], string?> Cases => new()
    {
        { "new player", null, null, [], null },
        { "new player unlocks 3", null, 3, [3], Flags(3) },
        { "39 ones read locked, then 5", new string('1', 39), 5, [5], Flags(5) },
        { "41 ones read locked, then 5", new string('1', 41), 5, [5], Flags(5) },
        { "a character other than 1 reads locked", Flags(2).Replace('0', 'x'), null, [2], Flags(2).Replace('0', 'x') },
        { "40 is past the flags", Flags(2), 40, [2], Flags(2) },
        { "-1 is before the flags", Flags(2), -1, [2], Flags(2) },
        { "unlocking twice keeps one flag", Flags(39), 39, [39], Flags(39) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Flags_read_and_unlock_as_the_stored_string_says(string _, string? stored, int? unlock, int[] unlocked, string? storedAfter)
    {
        using var world = TestWorld.Create();
        using var scope = world.MakeCurrent();
        // For null the key is left absent, which is the state of a new player and differs from
        // storing an empty string.
        if (stored != null) world.Prefs.SetString(Key, stored);

        if (unlock is { } index) UnlockManager.UnlockItem(index, Key);

        // The loop runs from -1 to 40, one place beyond each end, so indices outside the flags are
        // shown to read locked and not to throw.
        for (int i = -1; i <= UnlockManager.MaxCount; i++)
            Assert.True(Array.IndexOf(unlocked, i) >= 0 == UnlockManager.IsItemUnlocked(i, Key), $"flag {i}");
        // For a new player the key must still be missing after all these reads, so reading flags
        // stores nothing.
        Assert.Equal(storedAfter != null, world.Prefs.HasKey(Key));
        if (storedAfter != null) Assert.Equal(storedAfter, world.Prefs.GetString(Key));
        Assert.Equal(UnlockManager.MaxCount, UnlockManager.GetStates(Key).Length);
    }

    [Fact]
    public void Reset_locks_everything_and_each_read_sees_the_store_as_it_is_now()
    {
        using var world = TestWorld.Create();
        using var scope = world.MakeCurrent();
        UnlockManager.UnlockItem(7, Key);
        // The string is replaced directly in Prefs, past the manager. Flag 7 must then read locked
        // and 8 unlocked, which a remembered copy would get wrong.
        world.Prefs.SetString(Key, Flags(8));
        Assert.False(UnlockManager.IsItemUnlocked(7, Key));
        Assert.True(UnlockManager.IsItemUnlocked(8, Key));

        UnlockManager.ResetAll(Key);

        Assert.Equal(Flags(), world.Prefs.GetString(Key));
    }
}
