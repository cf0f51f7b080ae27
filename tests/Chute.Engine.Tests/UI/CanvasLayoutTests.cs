/*
 * Checks how canvas elements are scaled, anchored and placed on the window. A test builds a canvas
 * for a given window size through UiFixture, adds elements with UiFactory, and compares the scale
 * factor and the pixel rectangles with hand-worked numbers. Canvas positions count upwards from
 * their anchor, while screen rectangles count y down from the top, so the expected values turn the
 * vertical axis over. Find, at the end, is shared with the draw-list tests.
 */
using System.Numerics;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;

namespace Chute.Engine.Tests.UI;

public class CanvasLayoutTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    // A 200×100 badge hung 40 units inside the upper-right corner, and a panel filling the canvas 10 units in.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(720, 1280, 0.375f)]
    [InlineData(800, 600, 800f / 1920f)]
    public void Anchored_elements_land_on_the_window_at_the_reference_scale(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var badge = UiFactory.CreateImage(ui.Root, "badge", Vector2.One, new Vector2(-40, -40), new Vector2(200, 100));
        // With the pivot in the upper-right corner, the offset of -40 is measured to that corner
        // and not to the middle of the badge.
        badge.rectTransform.pivot = Vector2.One;
        var panel = UiFactory.CreateStretched(ui.Root, "panel", inset: 10).gameObject.AddComponent<Image>();

        var list = ui.World.UI.BuildDrawList();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        // The left edge lies 40 + 200 = 240 units in from the right. In a 1280-pixel window at
        // scale 2/3 that is 1280 - 160 = 1120.
        AssertRect(new Rect(width - 240 * scale, 40 * scale, 200 * scale, 100 * scale), Find(list, badge).rect);
        AssertRect(new Rect(10 * scale, 10 * scale, width - 20 * scale, height - 20 * scale), Find(list, panel).rect);
        AssertRect(Find(list, badge).rect, ui.World.UI.GetScreenRect(badge.rectTransform));
    }

    /// <summary>
    /// The width ratio is 1280 / 1080 = 1.185 and the height ratio 720 / 1920 = 0.375. A match of
    /// 0.5 blends them as a geometric mean, the root of 0.444, which is 2/3; a plain average would
    /// be 0.78. Expand takes the smaller ratio and Shrink the larger, whatever the match says.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1280f / 1080f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 720f / 1920f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2f / 3f)]
    [InlineData(ScreenMatchMode.Expand, 0.5f, 720f / 1920f)]
    [InlineData(ScreenMatchMode.Shrink, 0.5f, 1280f / 1080f)]
    public void A_portrait_reference_fits_a_landscape_window_by_the_match_factor(ScreenMatchMode mode, float match, float expected)
    {
        using var ui = new UiFixture(1280, 720);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The canvas measures the window in its own units: 1280 / (2/3) = 1920 wide.
        Assert.Equal(1280 / expected, ui.Canvas.size.X, 1);
    }

    [Fact]
    public void A_move_through_the_transform_reads_back_as_anchored_position_and_survives_a_resize()
    {
        using var ui = new UiFixture(1280, 720);
        // A settings button 150 units wide, 100 in from the left edge, slid 200 world units left as the race starts.
        var button = UiFactory.CreateButton(ui.Root, "SettingBtn", new Vector2(0, 1), new Vector2(100, -100), new Vector2(150, 150));
        var t = button.transform;
        float startX = t.position.X;

        // A world unit along x equals a canvas unit, so the anchored x goes from 100 to -100. The
        // right edge is then at -100 + 75 = -25, outside the window.
        t.position = t.position with { X = startX - 200 };

        var rt = button.GetComponent<RectTransform>()!;
        Assert.Equal(-100, rt.anchoredPosition.X, 3);
        var onScreen = ui.World.UI.GetScreenRect(rt);
        Assert.True(onScreen.xMax <= 0, $"the button should be off screen, its right edge is at {onScreen.xMax}");

        ui.World.Input.ScreenWidth = 720;
        ui.World.Input.ScreenHeight = 1280;
        // The canvas changes scale from 2/3 to 0.375, so the centre should now be at -37.5 pixels.
        ui.Step();
        Assert.Equal(-100, rt.anchoredPosition.X, 3);
        Assert.Equal(new Vector2(-100, -100), rt.anchoredPosition);
        // Still hung from the (new) left edge: its centre is 100 units left of it.
        Assert.Equal(-100 * ui.Canvas.scaleFactor, ui.World.UI.GetScreenRect(rt).center.X, 2);
    }

    [Fact]
    public void Children_follow_their_parent_and_anchors_spread_with_it()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.CreateRect(ui.Root, "bar", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(800, 40));
        var fill = UiFactory.CreateStretched(bar.transform, "fill").gameObject.AddComponent<Image>();
        // Narrows the stretched child to the left quarter of its parent: 800 / 4 = 200 wide.
        fill.rectTransform.anchorMax = new Vector2(0.25f, 1);

        Assert.Equal(new Vector2(200, 40), fill.rectTransform.rect.size);
        var r = ui.World.UI.GetScreenRect(fill.rectTransform);
        // The bar is centred, so its left edge is 960 - 400 = 560. Its middle is 100 above the
        // bottom and half its height is 20, which puts the top at 120 from below.
        Assert.Equal(560, r.x, 2);
        Assert.Equal(1080 - 120, r.y, 2);

        bar.sizeDelta = new Vector2(400, 40);
        // No frame is stepped here, so the layout is brought up to date by hand. The halved bar
        // starts at 960 - 200 = 760 and takes its child along.
        ui.World.UI.UpdateLayout();
        Assert.Equal(760, ui.World.UI.GetScreenRect(fill.rectTransform).x, 2);
    }

    /// <summary>
    /// Returns the first command drawn for the graphic. One graphic may own several, such as a
    /// button's sprite and its later focus frame, so a caller that wants a later one has to search
    /// on. A graphic that was not drawn fails the test by name.
    /// </summary>
    internal static UiDrawCommand Find(UiDrawList list, Graphic g)
    {
        foreach (var cmd in list.Commands)
            if (cmd.source == g) return cmd;
        throw new Xunit.Sdk.XunitException($"{g.name} is not in the draw list");
    }
}
