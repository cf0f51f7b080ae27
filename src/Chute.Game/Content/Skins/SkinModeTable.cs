using System.Numerics;

namespace Chute.Game.Content.Skins;

/// <summary>One skin of the catalogue. Its <see cref="name"/> is also the object name of its model under every skin holder.</summary>
public sealed class SkinModeInfo
{
    public string name = "";

    /// <summary>Picture for the shop button (a sprite key; the shop cuts 256 × 256 from its corner).</summary>
    public string? buttonTexture;

    /// <summary>The builder of the skin's model.</summary>
    public string? prefab;

    public int money;
    public bool isAd;
    public Vector3 showpos;
}

/// <summary>The skin catalogue: the list position is the skin index used by "cuskin", the unlock flags and the shop.</summary>
public sealed class SkinModeTable
{
    public List<SkinModeInfo> skinsInfos = [];

    public int Count => skinsInfos.Count;

    /// <summary>The entry at <paramref name="idx"/>; an index outside the list is an error the caller must not make.</summary>
    public SkinModeInfo GeSkinInfoAtIndex(int idx) => skinsInfos[idx];

    public SkinModeInfo? FindInfoWithName(string name)
    {
        foreach (var info in skinsInfos)
            if (string.Equals(info.name, name, StringComparison.Ordinal)) return info;
        return null;
    }
}
