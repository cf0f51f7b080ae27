/*
 * Checks keyboard and gamepad control of the UI: which element has the focus, how keys move it,
 * what submit and cancel do, and when keys are kept from the game. A FocusScope marks a panel that
 * takes the keys; the event system picks its focused element during a step, so the tests step once
 * after building a panel. Input is simulated by holding and releasing keys around steps, mostly
 * through Tap, and judged by click counts and the focused element. Later tests cover the frame
 * drawn around the focus, popups, allocation and scrolling.
 */
using System.Numerics;
using Chute.Engine.Input;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A panel of three buttons in a column (top to bottom) behind a dim backdrop, with a click count each.</summary>
    private sealed class Menu
    {
        public readonly FocusScope scope;
        public readonly Button[] buttons = new Button[3];
        public readonly int[] clicks = new int[3];

        public Menu(UiFixture ui, string name = "menu", float x = 0f)
        {
            var root = UiFactory.CreateStretched(ui.Root, name).transform;
            // The backdrop is a button too, but gets no listener. The tests below expect the focus
            // to pass it by, both at the start and when Tab walks round.
            var backdrop = UiFactory.CreateButton(root, "backdrop", UiFixture.Center, Vector2.Zero, Vector2.One, color: new Color(0, 0, 0, 0.5f));
            backdrop.GetComponent<RectTransform>()!.Stretch();
            scope = root.gameObject.AddComponent<FocusScope>();
            for (int i = 0; i < 3; i++)
            {
                // A for loop shares one variable among its closures, so listeners that captured i
                // would all see 3 after the loop and index past the array. The copy keeps each
                // button's own number.
                int k = i;
                buttons[i] = UiFactory.CreateButton(root, $"{name} {i}", UiFixture.Center, new Vector2(x, 200 - 200 * i), new Vector2(400, 120), label: $"{i}");
                buttons[i].onClick.AddListener(() => clicks[k]++);
            }
        }
    }

    /// <summary>
    /// Presses a key for one frame and lets a second frame see it released. Without that second
    /// step, a following tap of the same key would look like one long hold.
    /// </summary>
    private static void Tap(UiFixture ui, Key key)
    {
        ui.Input.HoldKey(key);
        ui.Step();
        ui.Input.ReleaseKey(key);
        ui.Step();
    }

    [Fact]
    public void The_default_button_is_focused_first_and_the_arrows_and_d_pad_move_the_focus_in_their_direction()
    {
        using var ui = new UiFixture();
        var menu = new Menu(ui);
        // Set before the first step, because that is when the scope chooses its focus; without it
        // the choice falls on button 0.
        menu.scope.firstSelected = menu.buttons[1];
        ui.Step();
        Assert.Same(menu.buttons[1], ui.EventSystem.focused);

        Tap(ui, Key.Down);
        Assert.Same(menu.buttons[2], ui.EventSystem.focused);
        // Nothing lies further down: the focus stays.
        Tap(ui, Key.PadDown);
        Assert.Same(menu.buttons[2], ui.EventSystem.focused);
        Tap(ui, Key.Up);
        Tap(ui, Key.PadUp);
        Assert.Same(menu.buttons[0], ui.EventSystem.focused);
        // Tab walks in order and wraps.
        Tap(ui, Key.Tab);
        Tap(ui, Key.Tab);
        Tap(ui, Key.Tab);
        Assert.Same(menu.buttons[0], ui.EventSystem.focused);
        Assert.Equal([0, 0, 0], menu.clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void Enter_or_the_pads_A_presses_the_focused_button_exactly_once_however_long_it_is_held(Key submit)
    {
        using var ui = new UiFixture();
        var menu = new Menu(ui);
        ui.Step();
        ui.Input.HoldKey(submit);
        // Held for ten frames: the click belongs to the press itself, so neither the repeat frames
        // nor the release may add another.
        for (int i = 0; i < 10; i++) ui.Step();
        ui.Input.ReleaseKey(submit);
        ui.Step();
        Assert.Equal([1, 0, 0], menu.clicks);
    }

    [Fact]
    public void The_mouse_still_clicks_and_moves_the_focus_to_what_it_pressed()
    {
        using var ui = new UiFixture();
        var menu = new Menu(ui);
        ui.Step();
        // Button 2 sits 200 canvas units below the centre of a 1920×1080 window.
        ui.Click(new Vector2(960, 740));
        Assert.Equal([0, 0, 1], menu.clicks);
        Assert.Same(menu.buttons[2], ui.EventSystem.focused);
        // Enter now works on the button the mouse chose, which takes its count to 2.
        Tap(ui, Key.Enter);
        Assert.Equal([0, 0, 2], menu.clicks);
    }

    [Fact]
    public void The_panel_opened_last_has_the_keys_and_Esc_calls_its_cancel_when_it_listens()
    {
        using var ui = new UiFixture();
        var below = new Menu(ui, "below", x: -500);
        // The step between the two menus lets the first take the focus, so the second really opens
        // on top of it.
        ui.Step();
        var above = new Menu(ui, "above", x: 500);
        int cancels = 0;
        // The scope does not close itself: the listener does, by switching the panel off. A scope
        // without a listener leaves Esc to the game, as the end of the test shows.
        above.scope.onCancel.AddListener(() => { cancels++; above.scope.gameObject.SetActive(false); });
        ui.Step();
        Assert.Same(above.buttons[0], ui.EventSystem.focused);

        Tap(ui, Key.Enter);
        Assert.Equal([1, 0, 0], above.clicks);
        Assert.Equal([0, 0, 0], below.clicks);

        // Esc closes the top panel and the keys go back to the one below, which listens to no cancel.
        Tap(ui, Key.Escape);
        Assert.Equal(1, cancels);
        Assert.Same(below.buttons[0], ui.EventSystem.focused);
        // Held by hand and not tapped, since the key-down state has to be read in the very frame
        // of the press; Tap would already have stepped past it.
        ui.Input.HoldKey(Key.Escape);
        ui.Step();
        Assert.True(ui.World.Input.GetKeyDown(Key.Escape));
        ui.Input.ReleaseKey(Key.Escape);
    }

    [Fact]
    public void Buttons_that_cannot_be_used_are_skipped_and_a_panel_with_none_leaves_the_keys_to_the_game()
    {
        using var ui = new UiFixture();
        var menu = new Menu(ui);
        // One button is not interactable and one is shrunk to nothing, though both are active; the
        // focus must fall to the third.
        menu.buttons[0].interactable = false;
        menu.buttons[1].transform.localScale = Vector3.Zero;
        ui.Step();
        Assert.Same(menu.buttons[2], ui.EventSystem.focused);

        // With the last usable button gone, the scope gives up the keys even though its panel is
        // still open.
        menu.buttons[2].gameObject.SetActive(false);
        ui.Input.HoldKey(Key.Right);
        ui.Step();
        Assert.Null(ui.EventSystem.activeFocusScope);
        Assert.True(ui.World.Input.GetKeyDown(Key.Right));
        Assert.True(ui.World.Input.AnyButtonPressed);
    }

    [Fact]
    public void While_a_panel_has_the_keys_the_game_below_neither_steers_nor_starts_from_them()
    {
        using var ui = new UiFixture();
        new Menu(ui);
        ui.Step();
        ui.Input.HoldKey(Key.Down);
        ui.Step();
        // The key really is held, but the game's view of the input hides it while the panel has
        // the focus.
        Assert.False(ui.World.Input.AnyButtonPressed);
        Assert.False(ui.World.Input.GetKeyDown(Key.Down));
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_steps_of_a_tenth()
    {
        using var ui = new UiFixture();
        var root = UiFactory.CreateStretched(ui.Root, "panel").transform;
        root.gameObject.AddComponent<FocusScope>();
        var bar = UiFactory.CreateImage(root, "volume", UiFixture.Center, Vector2.Zero, new Vector2(600, 60));
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.value = 0.5f;
        ui.Step();
        // One step up and two down from 0.5: 0.6, then 0.5, then 0.4. Arrow keys and pad buttons
        // move it by the same amount.
        Tap(ui, Key.Right);
        Assert.Equal(0.6f, slider.value, 4);
        Tap(ui, Key.PadLeft);
        Tap(ui, Key.Left);
        Assert.Equal(0.4f, slider.value, 4);
    }

    [Fact]
    public void The_focused_element_is_framed_in_the_draw_list_above_it_and_its_label_and_nothing_is_framed_without_a_panel()
    {
        using var ui = new UiFixture();
        var menu = new Menu(ui);
        ui.Step();
        var list = ui.World.UI.BuildDrawList();
        var graphic = menu.buttons[0].targetGraphic;
        int at = -1;
        // The button's own sprite comes first and its frame later under the same source, so the
        // first match is taken here and the next one is looked for after it.
        for (int i = 0; i < list.Count; i++)
            if (list[i].source == graphic && list[i].kind == UiDrawKind.Sprite) { at = i; break; }
        Assert.True(at >= 0);
        // The frame comes after the button's own label, so the label never covers it.
        int frameAt = -1;
        for (int i = at + 1; i < list.Count; i++)
            if (list[i].source == graphic) { frameAt = i; break; }
        // If no frame is found, frameAt stays -1 and the first condition fails before the index -2
        // could be read.
        Assert.True(frameAt > at + 1 && list[frameAt - 1].kind == UiDrawKind.Text);
        var frame = list[frameAt];
        Assert.Same(graphic, frame.source);
        // The frame is wider than the button and lies around its centre.
        Assert.True(frame.rect.width > list[at].rect.width && frame.rect.Contains(list[at].rect.center));
        Assert.Equal(ui.World.UI.FocusFrameColor, frame.color);

        // Closing the panel drops the focused graphic on the next step, so there is nothing left
        // to frame.
        menu.scope.gameObject.SetActive(false);
        ui.Step();
        Assert.Null(ui.World.UI.FocusedGraphic);
    }

    [Fact]
    public void A_popup_shown_by_the_manager_is_worked_by_the_keys_and_Esc_closes_it()
    {
        using var ui = new UiFixture();
        // The test adds no FocusScope by hand: a popup shown by the manager has to take the keys
        // without one being set up here.
        var manager = UiFactory.CreateStretched(ui.Root, "popups").gameObject.AddComponent<PopupManager>();
        var popup = UiFactory.CreateStretched(manager.transform, "settings").transform;
        popup.gameObject.AddComponent<Popup>().id = "settings";
        int clicks = 0;
        UiFactory.CreateButton(popup, "ok", UiFixture.Center, Vector2.Zero, new Vector2(300, 100), label: "OK").onClick.AddListener(() => clicks++);
        // Hidden before the first step, so no panel has the keys until the manager shows it.
        popup.gameObject.SetActive(false);
        ui.Step();
        Assert.Null(ui.EventSystem.activeFocusScope);

        manager.ShowPopup("settings");
        // Enter is down in the first frame after the popup appears, so taking the focus and
        // pressing the button must both fit within this one tap.
        Tap(ui, Key.Enter);
        Assert.Equal(1, clicks);
        Tap(ui, Key.Escape);
        Assert.Null(manager.activePopupId);
    }

    [Fact]
    public void An_open_panel_costs_no_allocation_a_frame()
    {
        using var ui = new UiFixture();
        new Menu(ui);
        // Runs the focus and input paths before anything is measured; from the third tap on, the
        // focus rests on the last button.
        for (int i = 0; i < 5; i++) Tap(ui, Key.Down);
        Assert.Equal(0, TestWorld.FewestBytesAllocated(() =>
        {
            for (int i = 0; i < 20; i++) ui.Step();
            ui.World.UI.BuildDrawList();
        }));
    }

    [Fact]
    public void Moving_the_focus_down_a_long_list_scrolls_the_focused_button_into_view_even_from_off_screen()
    {
        using var ui = new UiFixture();
        var root = UiFactory.CreateStretched(ui.Root, "panel").transform;
        root.gameObject.AddComponent<FocusScope>();
        var view = UiFactory.CreateRect(root, "view", UiFixture.Center, Vector2.Zero, new Vector2(600, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // The content hangs from the top of the view and is 2000 tall, ten rows of 200, so it can
        // scroll by at most 2000 - 400 = 1600.
        var content = UiFactory.CreateRect(view.transform, "content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 2000), pivot: new Vector2(0.5f, 1));
        scroll.content = content;
        var buttons = new Button[10];
        for (int i = 0; i < buttons.Length; i++)
        {
            // 200 units apart from the top: only the first two fit the 400-unit view, the last ones lie below the window.
            buttons[i] = UiFactory.CreateButton(content.transform, $"row {i}", new Vector2(0.5f, 1), new Vector2(0, -100 - 200 * i), new Vector2(500, 150), label: $"{i}");
            buttons[i].onClick.AddListener(() => { });
        }
        ui.Step();
        Assert.Same(buttons[0], ui.EventSystem.focused);

        // Nine moves from row 0 reach row 9. Its middle starts 1900 units below the top of the
        // view, at 340 + 1900 = 2240 in a window 1080 high, so being off screen must not keep it
        // from being chosen.
        for (int i = 0; i < 9; i++) Tap(ui, Key.Down);
        Assert.Same(buttons[9], ui.EventSystem.focused);
        var shown = ui.World.UI.GetScreenRect(buttons[9].GetComponent<RectTransform>()!);
        var window = ui.World.UI.GetScreenRect(view);
        // The row's lower edge is 1975 units down, so the content must have scrolled by at least
        // 1575. Half a pixel is allowed for rounding.
        Assert.True(shown.yMin >= window.yMin - 0.5f && shown.yMax <= window.yMax + 0.5f, $"row 9 at {shown}, the view at {window}");
    }
}
