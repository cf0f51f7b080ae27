using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>
/// Unlock flags kept as a string of 40 "0"/"1" characters under one preference key, re-read on every call. A stored
/// string of any other length reads as all locked.
/// </summary>
public static class UnlockManager
{
    public const int MaxCount = 40;

    private static string AllLocked => new('0', MaxCount);

    public static char[] GetStates(string Key)
    {
        string s = World.Current.Prefs.GetString(Key, AllLocked);
        if (s.Length != MaxCount) s = AllLocked;
        return s.ToCharArray();
    }

    public static bool IsItemUnlocked(int index, string Key)
    {
        if (index < 0 || index >= MaxCount) return false;
        return GetStates(Key)[index] == '1';
    }

    public static void UnlockItem(int index, string Key)
    {
        if (index < 0 || index >= MaxCount) return;
        var states = GetStates(Key);
        states[index] = '1';
        World.Current.Prefs.SetString(Key, new string(states));
    }

    public static void ResetAll(string Key) => World.Current.Prefs.SetString(Key, AllLocked);
}
