/*
 * Exercises the UI widgets through the world they run in: scroll rect, grid layout, slider, input
 * field and popup manager. Each test builds its own UiFixture, places rects under its root, then
 * sets widget properties or feeds scripted input and steps the world so that the widgets react.
 * Two directions of Y meet here: window positions grow downward, with the centre at (960, 540),
 * while the content's anchoredPosition.Y grows as it moves up. BuildShopGrid supplies the view for
 * the layout and scrolling tests, and TypingSource supplies typed text for the input field.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>A 1000×600 scroll view whose content hangs from its top and holds a 4-column grid of 250×250 cells.</summary>
    private static (ScrollRect scroll, RectTransform content, GridLayoutGroup grid) BuildShopGrid(UiFixture ui, int items, float contentHeight)
    {
        // Centred on (960, 540), the view covers window x 460 to 1460 and y 240 to 840; the
        // expected rectangles and drag points below depend on this.
        var view = UiFactory.CreateRect(ui.Root, "Scroll View", UiFixture.Center, Vector2.Zero, new Vector2(1000, 600));
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<Image>().color = Color.Gray;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Anchor and pivot both sit at the middle of the top edge, so an anchoredPosition.Y of 0
        // means the two top edges meet, and a positive Y is the distance scrolled down the list.
        var content = UiFactory.CreateRect(view.transform, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, contentHeight), pivot: new Vector2(0.5f, 1));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns fill the width exactly: 10 + 4 * 230 + 3 * 20 + 10 = 1000.
        grid.cellSize = new Vector2(230, 250);
        grid.spacing = new Vector2(20, 20);
        grid.padding = new RectOffset(10, 10, 5, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        scroll.content = content;
        // The 10×10 size is only a start value: layout gives each visible child the grid's cell
        // size.
        for (int i = 0; i < items; i++) UiFactory.CreateImage(content.transform, "item" + i, UiFixture.Center, Vector2.Zero, new Vector2(10, 10));
        return (scroll, content, grid);
    }

    [Fact]
    public void The_grid_places_cells_row_by_row_from_the_upper_left_and_skips_hidden_children()
    {
        using var ui = new UiFixture();
        var (_, content, grid) = BuildShopGrid(ui, items: 6, contentHeight: 1060);
        // Hidden before the layout runs, so child 1 takes no cell and the children after it move
        // up one place.
        content.transform.GetChild(1).gameObject.SetActive(false);
        ui.World.UI.UpdateLayout();

        Rect Cell(int child) => ui.World.UI.GetScreenRect(content.transform.GetChild(child).gameObject.GetComponent<RectTransform>()!);
        // The content's top edge is the view's top edge: window y 240; its left edge is window x 460.
        Assert.Equal(new Rect(470, 245, 230, 250), Cell(0));
        // Child 2 takes the second cell, one step of 230 + 20 to the right: 470 + 250 = 720.
        Assert.Equal(new Rect(720, 245, 230, 250), Cell(2));
        // Child 4 is the fourth visible child and closes the first row: 470 + 3 * 250 = 1220.
        Assert.Equal(new Rect(1220, 245, 230, 250), Cell(4));
        // The fifth visible child opens row two: 245 + 250 + 20 = 515.
        Assert.Equal(new Rect(470, 515, 230, 250), Cell(5));
        // Five visible children in four columns need two rows: top padding, two cells, one gap,
        // bottom padding, 530 in all.
        Assert.Equal(5 + 2 * 250 + 20 + 5, grid.GetPreferredHeight());
    }

    [Fact]
    public void The_normalised_position_runs_from_the_content_bottom_to_its_top()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildShopGrid(ui, items: 13, contentHeight: 1060);

        scroll.normalizedPosition = new Vector2(0, 1);
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 4);

        // The content can travel 1060 - 600 = 460, so position 0 puts Y at 460 and 0.5 puts it at
        // 230.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(460, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(230, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_scrolls_the_content_and_stops_at_its_ends()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildShopGrid(ui, items: 13, contentHeight: 1060);
        // Without inertia the content moves only with the finger, which keeps the offsets exact
        // and lets the last check see no drift after the release.
        scroll.inertia = false;
        var start = new Vector2(960, 700);

        ui.Input.Press(start);
        ui.Step();
        ui.Input.Drag(start - new Vector2(0, 100)); // finger up: content follows up
        ui.Step();
        Assert.Equal(100, content.anchoredPosition.Y, 3);

        // The drag is measured from the press point, and 900 is beyond the 460 of travel, so the
        // content must stop at its end.
        ui.Input.Drag(start - new Vector2(0, 900));
        ui.Step();
        Assert.Equal(460, content.anchoredPosition.Y, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 4);
        ui.Input.Release();
        ui.Step();
        Assert.Equal(460, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_rests_at_its_top()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildShopGrid(ui, items: 1, contentHeight: 250);
        // With 250 of content in a 600 view there is no travel; asking for the bottom must still
        // leave the content at its top.
        scroll.verticalNormalizedPosition = 0;
        ui.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_slider_holds_a_clamped_value_shown_by_its_fill_and_follows_a_press()
    {
        using var ui = new UiFixture();
        var track = UiFactory.CreateRect(ui.Root, "progress", UiFixture.Center, Vector2.Zero, new Vector2(1000, 40));
        track.gameObject.AddComponent<Image>();
        var slider = track.gameObject.AddComponent<Slider>();
        // The fill is stretched inside a stretched area, so a full bar is as wide as the 1000
        // track and the fill's width shows the value directly.
        var fillArea = UiFactory.CreateStretched(track.transform, "Fill Area");
        slider.fillRect = UiFactory.CreateStretched(fillArea.transform, "Fill");
        float? changed = null;
        slider.onValueChanged.AddListener(v => changed = v);

        slider.value = 1.5f;
        Assert.Equal(1f, slider.value);
        // This is about 0.9, inside the range, so it passes unclamped: the fill is 900 wide and
        // the listener's last value is 0.9.
        slider.value = 0.81f / 0.9f;
        Assert.Equal(900, slider.fillRect.rect.width, 2);
        Assert.Equal(0.9f, changed!.Value, 4);

        // The track starts at x 460, so a press at 710 is 250 of 1000 along it.
        ui.Click(new Vector2(960 - 250, 540)); // a quarter along the bar
        Assert.Equal(0.25f, slider.value, 3);
    }

    [Fact]
    public void An_input_field_takes_typed_text_up_to_its_limit_while_focused()
    {
        using var ui = new UiFixture();
        var box = UiFactory.CreateImage(ui.Root, "name", UiFixture.Center, Vector2.Zero, new Vector2(400, 80));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UiFactory.CreateText(box.transform, "Text", "", UiFixture.Center, Vector2.Zero, new Vector2(380, 70));
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);

        // Nothing has focused the field yet, so text typed now must not reach it.
        ui.World.Input.TypedText = "ignored";
        Type("ignored");
        Assert.Equal("", field.text);

        ui.Click(new Vector2(960, 540));
        Assert.True(field.isFocused);
        // The control character is dropped without using up the limit; the first five characters
        // left are "Chute" and the rest is cut.
        Type("Chu\u0001te Racers");
        Assert.Equal("Chute", field.text);
        Assert.Equal("Chute", field.textComponent.text);

        // The key is let go right after one step, so just one character is deleted.
        ui.Input.HoldKey(Key.Backspace);
        ui.Step();
        ui.Input.ReleaseKey(Key.Backspace);
        Assert.Equal("Chut", field.text);

        ui.Click(new Vector2(50, 50)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Assert.Equal("Chut", ended);

        // Types the string for a single step, then puts the scripted input back so that later
        // steps do not type it again.
        void Type(string s)
        {
            var typing = new TypingSource(ui.Input, s);
            ui.World.InputSource = typing;
            ui.Step();
            ui.World.InputSource = ui.Input;
        }
    }

    /// <summary>
    /// Wraps the scripted input to add typed text, while pointer and keys still come from the inner
    /// source.
    /// </summary>
    private sealed class TypingSource(ScriptedInput inner, string text) : IInputSource
    {
        public void Poll(InputState input)
        {
            // The inner poll goes first, so whatever it leaves in TypedText is replaced by this
            // text.
            inner.Poll(input);
            input.TypedText = text;
        }
    }

    [Fact]
    public void The_popup_manager_shows_one_popup_by_id_and_closes_the_active_one()
    {
        var log = new MemoryLogSink();
        using var ui = new UiFixture();
        ui.World.Log.AddSink(log);
        var host = UiFactory.CreateStretched(ui.Root, "Popups");
        var manager = host.gameObject.AddComponent<PopupManager>();
        // Popups start hidden under the manager's own object, so a popup seen active later was
        // opened by ShowPopup.
        SceneObject MakePopup(string id)
        {
            var panel = UiFactory.CreateStretched(host.transform, id + " popup");
            panel.gameObject.AddComponent<Popup>().id = id;
            panel.gameObject.SetActive(false);
            return panel.gameObject;
        }
        var shop = MakePopup("shop");
        var settings = MakePopup("settings");

        Assert.Same(manager, PopupManager.Find(ui.World));
        Assert.True(manager.ShowPopup("shop"));
        Assert.True(shop.activeSelf);
        Assert.Equal("shop", manager.activePopupId);

        // Showing a second popup hides the first, which keeps at most one open.
        manager.ShowPopup("settings");
        Assert.False(shop.activeSelf);
        Assert.True(settings.activeSelf);
        Assert.Equal(host.transform.childCount - 1, settings.transform.GetSiblingIndex());

        manager.CloseActivePopup();
        Assert.False(settings.activeSelf);
        Assert.Null(manager.activePopupId);
        // Closing with nothing open must do nothing rather than throw.
        manager.CloseActivePopup();

        // An unknown id is refused with false, and the warning has to name the id so that a
        // misspelt one can be found.
        Assert.False(manager.ShowPopup("rate us"));
        Assert.True(log.Contains(LogLevel.Warning, "rate us"));
    }
}
