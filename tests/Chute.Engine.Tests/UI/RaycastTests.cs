/*
 * Checks which UI elements lie under a window point, in what order, and what takes an element out
 * of the hits. The tests place elements through UiFactory and query the event system without
 * stepping the world, so layout and hits must be worked out on demand. Build gives several tests
 * the same stack of overlapping elements, and Scene hands back the parts they switch off.
 */
using System.Numerics;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

public class RaycastTests
{
    // Window centre of a 1920×1080 window with the default canvas: canvas (0, 0).
    private static readonly Vector2 Middle = new(960, 540);

    private sealed class Scene
    {
        public required Image Panel, Face;
        public required Button Button;
        public required Text Label;
        public required Image Backdrop;
    }

    /// <summary>A full-screen backdrop, a panel, a button on it and the button's text label, all over the middle.</summary>
    private static Scene Build(UiFixture ui)
    {
        // Children lie in front of their parents and later siblings in front of earlier ones, so
        // this creation order fixes the expected hits: label, button, panel, backdrop.
        var backdrop = UiFactory.CreateStretched(ui.Root, "backdrop").gameObject.AddComponent<Image>();
        backdrop.alpha = 0f; // an invisible input area still catches presses
        var panel = UiFactory.CreateImage(ui.Root, "panel", UiFixture.Center, Vector2.Zero, new Vector2(600, 400));
        var button = UiFactory.CreateButton(panel.transform, "button", UiFixture.Center, Vector2.Zero, new Vector2(300, 100));
        var label = UiFactory.CreateText(button.transform, "label", "Go", UiFixture.Center, Vector2.Zero, new Vector2(200, 80));
        return new Scene { Backdrop = backdrop, Panel = panel, Button = button, Face = button.GetComponent<Image>()!, Label = label };
    }

    private static string[] Names(List<RaycastResult> hits) => [.. hits.Select(h => h.gameObject!.name)];

    [Fact]
    public void Elements_come_front_most_first_across_canvases_by_sorting_order()
    {
        using var ui = new UiFixture();
        Build(ui);
        var overlay = UiFactory.CreateCanvas(ui.World, "overlay", sortingOrder: 5);
        UiFactory.CreateImage(overlay.transform, "toast", UiFixture.Center, Vector2.Zero, new Vector2(100, 100));
        // The fixture's canvas sorts between 5 and -1. This canvas is created last yet its image
        // must come back last, so sorting order outranks creation order.
        var behind = UiFactory.CreateCanvas(ui.World, "behind", sortingOrder: -1);
        UiFactory.CreateImage(behind.transform, "sky", UiFixture.Center, Vector2.Zero, new Vector2(100, 100));
        var hits = new List<RaycastResult>();

        ui.EventSystem.RaycastAll(Middle, hits);
        Assert.Equal(["toast", "label", "button", "panel", "backdrop", "sky"], Names(hits));

        // 250 right of centre is inside the panel's half-width of 300 but past the button's 150.
        // The list is reused, so RaycastAll has to clear the six earlier hits.
        ui.EventSystem.RaycastAll(new Vector2(960 + 250, 540), hits); // on the panel, beside the button
        Assert.Equal(["panel", "backdrop"], Names(hits));
    }

    [Fact]
    public void Hidden_disabled_see_through_and_unscaled_elements_are_not_hit()
    {
        using var ui = new UiFixture();
        var s = Build(ui);
        var hits = new List<RaycastResult>();

        s.Label.raycastTarget = false;
        s.Face.enabled = false;
        // The button and label are descendants of the panel, so the group takes them out with it;
        // the backdrop is a sibling and stays.
        s.Panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.EventSystem.RaycastAll(Middle, hits);
        Assert.Equal(["backdrop"], Names(hits));

        s.Panel.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        s.Face.enabled = true;
        // The face is enabled and the group blocks again, so zero scale is what keeps the button
        // out here.
        s.Button.transform.localScale = Vector3.Zero; // a button waiting to pop in
        ui.EventSystem.RaycastAll(Middle, hits);
        Assert.Equal(["panel", "backdrop"], Names(hits));

        s.Panel.gameObject.SetActive(false);
        ui.EventSystem.RaycastAll(Middle, hits);
        Assert.Equal(["backdrop"], Names(hits));
    }

    [Fact]
    public void A_turned_and_scaled_element_is_hit_inside_its_own_outline()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.CreateImage(ui.Root, "bar", UiFixture.Center, Vector2.Zero, new Vector2(400, 40));
        bar.transform.localEulerAngles = new Vector3(0, 0, 90); // now a tall thin bar
        var hits = new List<RaycastResult>();

        // Once turned, the bar reaches 200 pixels above and below the centre but 20 to each side,
        // so 150 down hits and 150 across misses.
        ui.EventSystem.RaycastAll(Middle + new Vector2(0, 150), hits);
        Assert.Single(hits);
        ui.EventSystem.RaycastAll(Middle + new Vector2(150, 0), hits);
        Assert.Empty(hits);

        // Scale works along the bar's own length, before the turn: 400 becomes 200, so the
        // half-length drops to 100 and the point 150 down falls off. Applied to the screen's x
        // axis, it would still hit.
        bar.transform.localScale = new Vector3(0.5f, 1, 1);
        ui.EventSystem.RaycastAll(Middle + new Vector2(0, 150), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Pointer_over_a_button_counts_its_label_but_not_a_bare_panel()
    {
        using var ui = new UiFixture();
        var s = Build(ui);
        var rawHost = UiFactory.CreateRect(ui.Root, "preview", new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200));
        rawHost.gameObject.AddComponent<RawImage>().texture = new RenderTexture(256, 256);

        ui.World.Input.PointerPosition = Middle; // the label, above the button's face
        Assert.True(ui.EventSystem.IsPointerOverGameObject());
        // The label in front has no Button of its own, so the match has to come from its parent.
        Assert.True(ui.EventSystem.IsPointerOver<Button>());

        ui.World.Input.PointerPosition = new Vector2(960 + 250, 540);
        Assert.True(ui.EventSystem.IsPointerOverGameObject());
        Assert.False(ui.EventSystem.IsPointerOver<Button>());
        Assert.False(ui.EventSystem.IsPointerOver<RawImage>());

        // The preview is anchored to the bottom-left corner at (200, 200) with y running up, which
        // is window y 1080 - 200 = 880.
        ui.World.Input.PointerPosition = new Vector2(200, 1080 - 200);
        Assert.True(ui.EventSystem.IsPointerOver<RawImage>());

        s.Backdrop.gameObject.SetActive(false);
        ui.World.Input.PointerPosition = new Vector2(5, 5);
        Assert.False(ui.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void A_mask_clips_ray_casts_to_its_rectangle()
    {
        using var ui = new UiFixture();
        var viewport = UiFactory.CreateRect(ui.Root, "viewport", UiFixture.Center, Vector2.Zero, new Vector2(400, 400));
        viewport.gameObject.AddComponent<RectMask2D>();
        UiFactory.CreateImage(viewport.transform, "row", UiFixture.Center, new Vector2(0, 300), new Vector2(400, 300));
        var hits = new List<RaycastResult>();

        // In canvas units the viewport spans y -200 to 200 and the row 150 to 450. Window y runs
        // down, so subtracting 190 gives canvas y 190, inside both, and subtracting 300 gives 300,
        // inside the row alone.
        ui.EventSystem.RaycastAll(Middle - new Vector2(0, 190), hits); // inside the viewport and the row
        Assert.Single(hits);
        ui.EventSystem.RaycastAll(Middle - new Vector2(0, 300), hits); // on the row, outside the viewport
        Assert.Empty(hits);
    }
}
