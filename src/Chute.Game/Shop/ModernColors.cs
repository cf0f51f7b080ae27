using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Shop;

/// <summary>Named main colours, one per palette; the rider takes a random one when a race starts.</summary>
public static class ModernColors
{
    public enum Palette
    {
        MinimalBlackWhite = 0,
        MorandiGreen = 1,
        Cyberpunk = 2,
        CreamOrange = 3,
        NordicBlueGray = 4,
        CoralPink = 5,
        Aurora = 6,
        NaturalWood = 7,
        Metallic = 8,
        MintFresh = 9,
        TechFuture = 10,
        MistyPurpleGray = 11,
        LemonEnergy = 12,
        RetroFilm = 13,
        PolarGlacier = 14,
        MAX = 15,
    }

    private static readonly Color Glacier = new(0.72f, 0.88f, 0.96f, 1f);

    public static Color GetMain(Palette palette) => palette switch
    {
        Palette.MorandiGreen => new(0.6f, 0.68f, 0.6f, 1f),
        Palette.Cyberpunk => new(0.32f, 0.09f, 0.44f, 1f),
        Palette.CreamOrange => new(0.98f, 0.93f, 0.82f, 1f),
        Palette.NordicBlueGray => new(0.76f, 0.83f, 0.88f, 1f),
        Palette.CoralPink => new(0.98f, 0.52f, 0.48f, 1f),
        Palette.Aurora => new(0f, 0.85f, 0.76f, 1f),
        Palette.NaturalWood => new(0.62f, 0.44f, 0.28f, 1f),
        Palette.Metallic => new(0.2f, 0.2f, 0.22f, 1f),
        Palette.MintFresh => new(0.65f, 0.9f, 0.82f, 1f),
        Palette.TechFuture => new(0.1f, 0.15f, 0.25f, 1f),
        Palette.MistyPurpleGray => new(0.63f, 0.6f, 0.7f, 1f),
        Palette.LemonEnergy => new(0.98f, 0.95f, 0.25f, 1f),
        Palette.RetroFilm => new(0.36f, 0.27f, 0.23f, 1f),
        // MinimalBlackWhite, PolarGlacier, MAX and anything else share the glacier colour.
        _ => Glacier,
    };

    /// <summary>The main colour of a palette drawn uniformly from all sixteen values, <see cref="Palette.MAX"/> included.</summary>
    public static Color GetRandomMain() => GetMain((Palette)World.Current.Random.Range(0, 16));
}
