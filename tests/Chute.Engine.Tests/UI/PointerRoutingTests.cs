/*
 * Steps a test world with scripted pointer input and checks which element takes a press, whether a
 * click follows, and whether the game may still use the press. Build lays a button over an
 * invisible full-screen input area and adds a probe to the same world. Scripted input takes effect
 * when the world steps, so a test queues input, steps, then reads the counters raised by its
 * listeners and by the probe.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Window and canvas reference are the same size, so one canvas unit is one pixel: the centred
    /// 300×100 button spans x 810 to 1110 and y 490 to 590, and the second point lies well outside
    /// it.
    /// </summary>
    private static readonly Vector2 OnButton = new(960, 540);
    private static readonly Vector2 OffButton = new(100, 100);

    /// <summary>Records, from an every-frame callback, whether this frame's press had been taken by the UI.</summary>
    private sealed class PressProbe : Component
    {
        public int Presses, ConsumedPresses;

        /// <summary>
        /// The counts are right only if the UI has routed the press before this callback runs in
        /// the frame; otherwise a press taken by a button would be counted as free.
        /// </summary>
        protected internal override void Update()
        {
            if (!World.Input.PointerPressed) return;
            Presses++;
            if (World.Input.PointerConsumed) ConsumedPresses++;
        }
    }

    /// <summary>
    /// The area is created before the button under the same root, so the button lies in front where
    /// they overlap and the area gets what misses it.
    /// </summary>
    private static (Button button, EventTrigger area, PressProbe probe) Build(UiFixture ui)
    {
        var area = UiFactory.CreateStretched(ui.Root, "input area");
        area.gameObject.AddComponent<Image>().alpha = 0;
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        var button = UiFactory.CreateButton(ui.Root, "button", UiFixture.Center, Vector2.Zero, new Vector2(300, 100), label: "Play");
        var probe = ui.World.AddObject<PressProbe>("probe");
        return (button, trigger, probe);
    }

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once_and_the_press_is_taken_from_the_game()
    {
        using var ui = new UiFixture();
        var (button, area, probe) = Build(ui);
        int clicks = 0, areaDowns = 0;
        button.onClick.AddListener(() => clicks++);
        area.pointerDown.AddListener(() => areaDowns++);

        ui.Click(OnButton);
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (probe.Presses, probe.ConsumedPresses));
        Assert.Equal(0, areaDowns);

        // The full-screen input area gets its press, and the game keeps it (the race may start).
        ui.Click(OffButton);
        Assert.Equal(1, clicks);
        Assert.Equal(1, areaDowns);
        // Going from (1, 1) to (2, 1) means the second press was seen, but an EventTrigger hearing
        // it did not mark it as consumed.
        Assert.Equal((2, 1), (probe.Presses, probe.ConsumedPresses));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_exactly_once()
    {
        using var ui = new UiFixture();
        var (button, area, probe) = Build(ui);
        int clicks = 0, areaDowns = 0;
        button.onClick.AddListener(() => clicks++);
        area.pointerDown.AddListener(() => areaDowns++);

        // Queues press and release together, unlike the fixture's Click, which steps between them,
        // so one Step has to handle both edges.
        ui.Input.Click(OnButton);
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (probe.Presses, probe.ConsumedPresses));
        Assert.False(ui.World.Input.PointerHeld);
        ui.Step();
        Assert.Equal(1, clicks);

        // Off the button the same quick click is a press the game keeps.
        ui.Input.Click(OffButton);
        ui.Step();
        Assert.Equal(1, areaDowns);
        Assert.Equal((2, 1), (probe.Presses, probe.ConsumedPresses));
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_old_press_before_the_new_one_begins()
    {
        using var ui = new UiFixture();
        var (button, _, _) = Build(ui);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Input.Press(OnButton);
        ui.Step();

        // Released and pressed again between two frames: the first press clicks, the second is still held.
        ui.World.InputSource = new EdgesSource(OnButton);
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.True(ui.World.Input.PointerHeld);
        // The scripted source still holds the pointer down from its earlier Press, so handing
        // control back and releasing ends the second press as a click of its own.
        ui.World.InputSource = ui.Input;
        ui.Input.Release();
        ui.Step();
        Assert.Equal(2, clicks);
    }

    private sealed class EdgesSource(Vector2 at) : IInputSource
    {
        public void Poll(InputState input)
        {
            // The order matters: false ends the press held since the last frame, then true starts
            // a new one. Swapped, the poll would finish with the pointer up.
            input.SetPointer(false, at);
            input.SetPointer(true, at);
        }
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("group locked")]
    [InlineData("released elsewhere")]
    [InlineData("pressed elsewhere")]
    [InlineData("dragged")]
    public void A_button_ignores_clicks_it_should_not_take(string situation)
    {
        using var ui = new UiFixture();
        var (button, _, probe) = Build(ui);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        switch (situation)
        {
            case "not interactable": button.interactable = false; ui.Click(OnButton); break;
            case "component disabled": button.enabled = false; ui.Click(OnButton); break;
            // The group sits on the canvas root, so the lock has to reach the button through its
            // ancestors.
            case "group locked": ui.Root.gameObject.AddComponent<CanvasGroup>().interactable = false; ui.Click(OnButton); break;
            case "released elsewhere": ui.Click(OnButton, releaseAt: OffButton); break;
            case "pressed elsewhere": ui.Click(OffButton, releaseAt: OnButton); break;
            case "dragged":
                // A drag over a scroll view that holds the button turns the press into a scroll.
                ui.Root.gameObject.AddComponent<ScrollRect>();
                ui.Input.Press(OnButton);
                ui.Step();
                ui.Input.Drag(OnButton + new Vector2(0, 40));
                ui.Step();
                // Returns to the starting point before release, so press and release are both over
                // the button and the 40-pixel move in between is what must cancel the click.
                ui.Input.Drag(OnButton);
                ui.Input.Release();
                ui.Step();
                break;
        }

        Assert.Equal(0, clicks);
        if (situation == "not interactable" || situation == "group locked")
            Assert.Equal(1, probe.ConsumedPresses); // a dead button still keeps the press from the race
    }

    [Fact]
    public void The_button_face_shows_pressed_and_disabled_tints()
    {
        using var ui = new UiFixture();
        var (button, _, _) = Build(ui);
        var face = button.GetComponent<Image>()!;
        Color Drawn() => CanvasLayoutTests.Find(ui.World.UI.BuildDrawList(), face).color;

        Assert.Equal(Color.White, Drawn());
        ui.Input.Press(OnButton);
        ui.Step();
        Assert.Equal(ColorBlock.Default.pressedColor, Drawn());
        ui.Input.Release();
        ui.Step();
        button.interactable = false;
        // No Step comes between the flag and this read, so the disabled tint has to be in place by
        // the time the draw list is built.
        Assert.Equal(ColorBlock.Default.disabledColor, Drawn());
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_other_listeners_still_run()
    {
        using var ui = new UiFixture();
        // With rethrowing on, the listener's exception would come out of Step and end the test;
        // here it has to reach the log sink instead.
        ui.World.RethrowCallbackExceptions = false;
        var log = new MemoryLogSink();
        ui.World.Log.AddSink(log);
        var (button, _, _) = Build(ui);
        int clicks = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var second = UiFactory.CreateButton(ui.Root, "second", UiFixture.Center, new Vector2(0, 300), new Vector2(300, 100));
        second.onClick.AddListener(() => clicks++);

        ui.Click(OnButton);
        // Canvas y runs up and window y runs down, so the button placed at +300 is clicked at 540
        // - 300 = 240. This click follows the throw, so routing must have survived it.
        ui.Click(OnButton - new Vector2(0, 300));

        Assert.True(log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(1, clicks);
    }
}
