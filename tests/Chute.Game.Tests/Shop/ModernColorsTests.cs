/*
 * Pins the main colour of chosen palettes and the odds of the random draw. The two belong
 * together: several palette values share the glacier colour, and that is what raises its share of
 * the draws.
 */
using Chute.Engine.Rendering;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class ModernColorsTests
{
    /// <summary>
    /// The first four rows expect one colour: MAX and the undefined value 99 give the glacier
    /// colour instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ModernColors.Palette.MinimalBlackWhite, 0.72f, 0.88f, 0.96f)]
    [InlineData(ModernColors.Palette.PolarGlacier, 0.72f, 0.88f, 0.96f)]
    [InlineData(ModernColors.Palette.MAX, 0.72f, 0.88f, 0.96f)]
    [InlineData((ModernColors.Palette)99, 0.72f, 0.88f, 0.96f)]
    [InlineData(ModernColors.Palette.Aurora, 0f, 0.85f, 0.76f)]
    [InlineData(ModernColors.Palette.CoralPink, 0.98f, 0.52f, 0.48f)]
    [InlineData(ModernColors.Palette.RetroFilm, 0.36f, 0.27f, 0.23f)]
    public void Main_colours_come_from_the_table(ModernColors.Palette palette, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), ModernColors.GetMain(palette));

    [Fact]
    public void Random_draws_cover_all_sixteen_values_so_the_glacier_colour_comes_up_three_times_as_often()
    {
        using var world = TestWorld.Create(seed: 3);
        // GetRandomMain takes no world, so the seeded one is made current before the draws.
        using var _ = world.MakeCurrent();
        var glacier = ModernColors.GetMain(ModernColors.Palette.PolarGlacier);
        int n = 16000, hits = 0;
        for (int i = 0; i < n; i++) if (ModernColors.GetRandomMain() == glacier) hits++;
        // Three in sixteen of 16,000 draws is 3,000, and the margin allows 2,680 to 3,320.
        Assert.InRange(hits / (double)n, 3 / 16.0 - 0.02, 3 / 16.0 + 0.02);
    }
}
