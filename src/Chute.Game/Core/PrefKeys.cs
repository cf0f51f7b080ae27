namespace Chute.Game.Core;

/// <summary>
/// Every key the game keeps in the preference store. Names and meanings never change, so saves stay readable:
/// "CurrentLevel" (level counter, from 1), "coin" (wallet), "nitronum" (boost stock), "PropGuide" (0/1: the prop offer
/// was claimed once), "cuskin" (selected skin index), "UnLockChiselKey" (40 "0"/"1" unlock flags), "savelevel"
/// (build index the splash opens), "GamesPlayed" (reserved: nothing reads or writes it yet). Code names a key only
/// through these constants.
/// </summary>
public static class PrefKeys
{
    public const string CurrentLevel = "CurrentLevel";
    public const string Coin = "coin";
    public const string BoostCount = "nitronum";
    public const string PropGuide = "PropGuide";
    public const string SelectedSkin = "cuskin";
    public const string SkinUnlocks = "UnLockChiselKey";
    public const string SaveLevel = "savelevel";

    /// <summary>Reserved: nothing reads or writes it yet.</summary>
    public const string GamesPlayed = "GamesPlayed";
}
