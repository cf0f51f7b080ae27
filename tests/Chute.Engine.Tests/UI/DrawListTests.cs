/*
 * Checks the list of draw commands that the UI hands to its renderer: order, what is left out, and
 * the fill, colour, font size and rotation each command carries. The tests build elements with
 * UiFactory, call BuildDrawList and look up commands with CanvasLayoutTests.Find. The list shows
 * the elements as they are at the call, so a test that changes one builds it again before it
 * compares. The last test runs the whole frame path and demands that it allocate nothing.
 */
using System.Numerics;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void The_list_runs_back_to_front_by_canvas_order_then_hierarchy_and_skips_what_is_hidden()
    {
        using var ui = new UiFixture();
        // Made before the panel but drawn after it: the sorting order of the canvas outranks the
        // order of creation.
        var top = UiFactory.CreateCanvas(ui.World, "top", sortingOrder: 2);
        var toast = UiFactory.CreateText(top.transform, "toast", "Hello World!", UiFixture.Center, Vector2.Zero, new Vector2(400, 80));
        var panel = UiFactory.CreateImage(ui.Root, "panel", UiFixture.Center, Vector2.Zero, new Vector2(600, 400));
        var icon = UiFactory.CreateImage(panel.transform, "icon", UiFixture.Center, Vector2.Zero, new Vector2(64, 64));
        var hidden = UiFactory.CreateImage(panel.transform, "hidden", UiFixture.Center, Vector2.Zero, new Vector2(64, 64));
        // From here on come the reasons to be left out: an inactive object, a disabled component,
        // zero alpha, and a place outside the window. The last spans x from -575 to -425, wholly
        // left of the edge.
        hidden.gameObject.SetActive(false);
        var disabled = UiFactory.CreateImage(panel.transform, "disabled", UiFixture.Center, Vector2.Zero, new Vector2(64, 64));
        disabled.enabled = false;
        var clear = UiFactory.CreateImage(panel.transform, "clear", UiFixture.Center, Vector2.Zero, new Vector2(64, 64));
        clear.alpha = 0;
        var offScreen = UiFactory.CreateImage(ui.Root, "off", new Vector2(0, 1), new Vector2(-500, 0), new Vector2(150, 150));

        var list = ui.World.UI.BuildDrawList();

        // The exact sequence is compared, so an element that should be hidden would fail the test
        // by turning up at all.
        Assert.Equal(new Graphic[] { panel, icon, toast }, list.Commands.ToArray().Select(c => c.source));
        Assert.Equal(UiDrawKind.Text, list[2].kind);
        Assert.Equal("Hello World!", list[2].text);
        _ = offScreen;
    }

    [Fact]
    public void Fill_amount_method_and_origin_reach_the_draw_list_and_an_empty_fill_draws_nothing()
    {
        using var ui = new UiFixture();
        var ring = UiFactory.CreateImage(ui.Root, "ring", UiFixture.Center, Vector2.Zero, new Vector2(200, 200));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.25f;

        var cmd = CanvasLayoutTests.Find(ui.World.UI.BuildDrawList(), ring);
        // The origin travels as a plain integer, and Top of the 360-degree origins is 2.
        Assert.Equal((Image.Type.Filled, Image.FillMethod.Radial360, 2, 0.25f), (cmd.imageType, cmd.fillMethod, cmd.fillOrigin, cmd.fillAmount));

        // Values out of range are held to the 0 to 1 range when they are set, so 7 reads back as
        // 1.
        ring.fillAmount = 7f;
        Assert.Equal(1f, ring.fillAmount);
        ring.fillAmount = 0f;
        // The ring is the sole graphic here, so an empty fill leaves an empty list.
        Assert.Equal(0, ui.World.UI.BuildDrawList().Count);
    }

    [Fact]
    public void Canvas_groups_fade_and_text_sizes_follow_the_canvas_scale()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = UiFactory.CreateImage(ui.Root, "panel", UiFixture.Center, Vector2.Zero, new Vector2(600, 400), color: new Color(1, 1, 1, 0.8f));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = UiFactory.CreateText(panel.transform, "label", "level 3", UiFixture.Center, Vector2.Zero, new Vector2(400, 100), fontSize: 60);

        var list = ui.World.UI.BuildDrawList();

        // The group's alpha multiplies the element's own: 0.8 * 0.5 = 0.4. The label gets the
        // group's 0.5 but not its parent's 0.8, which belongs to the panel's own colour.
        Assert.Equal(0.4f, CanvasLayoutTests.Find(list, panel).color.a, 4);
        Assert.Equal(0.5f, CanvasLayoutTests.Find(list, label).color.a, 4);
        // Sizes in the list are in window pixels: 60 units at scale 2/3 are 40.
        Assert.Equal(40f, CanvasLayoutTests.Find(list, label).fontSize, 3);

        label.text = "a long line that cannot fit in four hundred units at sixty";
        label.resizeTextForBestFit = true;
        // Dividing by the scale brings the fitted size back to canvas units, in which the box is
        // 400 wide.
        float fitted = CanvasLayoutTests.Find(ui.World.UI.BuildDrawList(), label).fontSize / ui.Canvas.scaleFactor;
        Assert.InRange(fitted, label.resizeTextMinSize, 59);
        Assert.True(ui.World.UI.TextMeasurer.MeasureWidth(label.text, fitted) <= 400);
        // Together with the line above, this pins the result to the largest size that fits: one
        // unit more would overflow.
        Assert.True(ui.World.UI.TextMeasurer.MeasureWidth(label.text, fitted + 1) > 400);
    }

    [Fact]
    public void A_turned_element_reports_its_turn_clockwise_on_screen_about_its_pivot()
    {
        using var ui = new UiFixture();
        var hand = UiFactory.CreateImage(ui.Root, "hand", UiFixture.Center, new Vector2(100, 0), new Vector2(80, 120));
        hand.transform.localEulerAngles = new Vector3(0, 0, -35); // the tutorial hand's tilt

        var cmd = CanvasLayoutTests.Find(ui.World.UI.BuildDrawList(), hand);

        // Canvas angles grow anticlockwise with y upwards and screen angles clockwise with y
        // downwards, so the sign flips.
        Assert.Equal(35f, cmd.rotation, 3);
        Assert.Equal(new Vector2(1060, 540), cmd.pivot);
        // The rectangle is reported unturned; a renderer must turn it about the pivot. From the
        // centre (1060, 540), half of 80 and half of 120 give the corner (1020, 480).
        Assert.Equal(new Rect(1020, 480, 80, 120), cmd.rect);
    }

    [Fact]
    public void Rebuilding_the_list_each_frame_allocates_nothing()
    {
        using var ui = new UiFixture();
        var sprite = Sprite.Create(new Texture2D(8, 8));
        // Buttons 10 units apart and 60 wide overlap heavily, so the raycast at the centre has
        // several hits. Filled images, a mask and a best-fit text bring in the costlier paths as
        // well.
        for (int i = 0; i < 50; i++)
        {
            var b = UiFactory.CreateButton(ui.Root, "b" + i, UiFixture.Center, new Vector2(i * 10 - 250, 0), new Vector2(60, 60), sprite, label: "x");
            b.GetComponent<Image>()!.type = Image.Type.Filled;
        }
        var mask = UiFactory.CreateRect(ui.Root, "mask", UiFixture.Center, Vector2.Zero, new Vector2(300, 300));
        mask.gameObject.AddComponent<RectMask2D>();
        UiFactory.CreateText(mask.transform, "fit", "best fit", UiFixture.Center, Vector2.Zero, new Vector2(200, 50)).resizeTextForBestFit = true;
        // Both buffers are made once, outside the frame, and used again, so the measured loop has
        // no storage of its own to pay for.
        var vertices = new UiVertex[UiGeometry.MaxVertices];
        var hits = new List<RaycastResult>(64);
        // One frame of the whole path: step, draw list, geometry for each command, and a raycast.
        // The commands are walked by reference, which spares copying them.
        void Frame()
        {
            ui.Step();
            var list = ui.World.UI.BuildDrawList();
            foreach (ref readonly var cmd in list.Commands) UiGeometry.Build(in cmd, vertices.AsSpan());
            ui.EventSystem.RaycastAll(new Vector2(960, 540), hits);
        }
        // Warm up with as many frames as are measured, so every path of the loop has run once (first runs load types,
        // which counts against this thread when no other test has loaded them first).
        for (int i = 0; i < 25; i++) Frame();

        Assert.Equal(0, TestWorld.FewestBytesAllocated(() =>
        {
            for (int i = 0; i < 20; i++) Frame();
        }));
    }
}
