/*
 * Checks the frame-time overlay through its two outputs: the smoothed reading and the label it
 * puts in the world's GUI list. Overlay builds a scene holding one DisplayFrameRate and hands back
 * both world and component. The caller owns the world and disposes it.
 */
using Chute.Engine.Core;
using Chute.Engine.Gui;
using Chute.Engine.Rendering;
using Chute.Game.Flow;

namespace Chute.Game.Tests.Flow;

public class DisplayFrameRateTests
{
    private static World Overlay(DisplayFrameRate.alignmentType alignment, out DisplayFrameRate overlay)
    {
        DisplayFrameRate? made = null;
        var world = TestWorld.WithScene(w =>
        {
            // The alignment is set inside the scene builder, so it is in place before the first
            // frame, when the overlay already runs.
            made = w.AddObject<DisplayFrameRate>("FPS");
            made.selectAlignment = alignment;
        });
        overlay = made!;
        return world;
    }

    [Fact]
    public void Nothing_selected_draws_nothing()
    {
        using var world = Overlay(DisplayFrameRate.alignmentType.Nothing, out var overlay);
        world.Step(5, TestWorld.Dt);
        Assert.Equal(0, world.Gui.Count);
        // The frame time is still measured; only the drawing is left out.
        Assert.True(overlay.deltaTime > 0f);
    }

    [Fact]
    public void The_reading_climbs_from_zero_and_settles_on_the_frame_time()
    {
        using var world = Overlay(DisplayFrameRate.alignmentType.LowerRight, out var overlay);
        Assert.Equal(GuiAnchor.LowerRight, overlay.textAnchor);
        // The scene's first frame already counted once: 1/60 s × 0.1.
        Assert.Equal("1.7 ms (600 FPS)", overlay.Reading);

        world.Step(400, TestWorld.Dt);
        // After 400 frames there is still just one label, so the list holds a single frame's
        // commands and does not pile up.
        var label = Assert.Single(world.Gui.Commands.ToArray());
        // 1/60 s is 16.7 ms, the value the reading has climbed to from a tenth of it.
        Assert.Equal("16.7 ms (60 FPS)", label.Text);
        Assert.Equal(GuiAnchor.LowerRight, label.Anchor);
        Assert.Equal(new ScreenRect(0, 0, world.Input.ScreenWidth, world.Input.ScreenHeight), label.Rect);
        Assert.Equal(10f, label.FontSize);
        Assert.Equal(Color.Cyan, label.Color);
    }

    [Theory]
    [InlineData(DisplayFrameRate.alignmentType.UpperLeft, GuiAnchor.UpperLeft)]
    [InlineData(DisplayFrameRate.alignmentType.MiddleCenter, GuiAnchor.MiddleCenter)]
    [InlineData(DisplayFrameRate.alignmentType.LowerCenter, GuiAnchor.LowerCenter)]
    public void Each_alignment_picks_the_anchor_one_below_it(DisplayFrameRate.alignmentType alignment, GuiAnchor anchor)
    {
        using var world = Overlay(alignment, out var overlay);
        Assert.Equal(anchor, overlay.textAnchor);
    }
}
