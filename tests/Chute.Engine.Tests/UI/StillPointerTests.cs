/*
 * Rests the pointer at the window centre, changes the UI around it and checks that the entered
 * object and later clicks follow. The pointer doesn't move between settling and the check, so the
 * change itself has to bring about the new hit. Change makes one alteration per name for the
 * theory; the last test leaves the pointer out and compares a child's screen rectangle before and
 * after its parent is resized.
 */
using System.Numerics;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.Tests.UI;

/// <summary>
/// The pointer's hits and the layout are kept from frame to frame while nothing changes; every kind of change to
/// what lies under a resting pointer must still reach it.
/// </summary>
public class StillPointerTests
{
    private static readonly Vector2 OnButton = new(960, 540);

    public static TheoryData<string> Changes => ["hidden", "moved", "covered", "stops catching", "group lets through", "parent widened"];

    private static void Change(string change, UiFixture ui, Button button, RectTransform holder)
    {
        switch (change)
        {
            case "hidden": button.gameObject.SetActive(false); break;
            // Measured from the right edge at 150, this puts the button at x 450 to 750 from the
            // centre, clear of the pointer at 0.
            case "moved": button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(600, 0); break;
            // Created after the holder under the same root, the cover lies in front and takes the
            // hit.
            case "covered": UiFactory.CreateStretched(ui.Root, "cover").gameObject.AddComponent<Image>(); break;
            case "stops catching": button.GetComponent<Image>()!.raycastTarget = false; break;
            case "group lets through": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            // The button hangs from the holder's right edge: a wider holder carries it off the pointer.
            case "parent widened": holder.sizeDelta = new Vector2(1200, 100); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_pointer_leaves_a_button_that_stops_being_under_it(string change)
    {
        using var ui = new UiFixture();
        var holder = UiFactory.CreateRect(ui.Root, "holder", UiFixture.Center, Vector2.Zero, new Vector2(300, 100));
        var button = UiFactory.CreateButton(holder.transform, "button", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        // With anchor and pivot both on the right edge, the button covers the holder exactly, x
        // -150 to 150. Widening the holder to 1200 moves that edge to 600 and the button to 300 to
        // 600.
        button.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0.5f);
        // Leaves the pointer resting over the button; the listener is added later, so this click
        // isn't counted.
        ui.Click(OnButton);
        ui.Step();
        Assert.Same(button.gameObject, ui.EventSystem.currentPointer!.pointerEnter);

        Change(change, ui, button, holder);
        ui.Step();

        Assert.NotSame(button.gameObject, ui.EventSystem.currentPointer!.pointerEnter);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Click(OnButton);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_that_comes_under_a_resting_pointer_is_entered_and_clicks()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "button", UiFixture.Center, new Vector2(600, 0), new Vector2(300, 100));
        ui.Click(OnButton);
        ui.Step();
        Assert.Null(ui.EventSystem.currentPointer!.pointerEnter);

        // Slid in through the transform, as a tween moves it.
        button.transform.localPosition = Vector3.Zero;
        ui.Step();

        Assert.Same(button.gameObject, ui.EventSystem.currentPointer!.pointerEnter);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Click(OnButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_child_follows_its_parent_resized_after_layout_had_settled()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.CreateRect(ui.Root, "panel", UiFixture.Center, Vector2.Zero, new Vector2(400, 200));
        var badge = UiFactory.CreateImage(panel.transform, "badge", Vector2.One, Vector2.Zero, new Vector2(50, 50));
        // Lets the layout settle, so that the resize has to replace a kept result.
        for (int i = 0; i < 3; i++) ui.Step();
        float before = ui.World.UI.GetScreenRect(badge.rectTransform).center.X;

        panel.sizeDelta = new Vector2(800, 200);
        ui.Step();

        // The panel grows by 400 about its centre, so its right edge, where the badge is anchored,
        // moves by half of that.
        Assert.Equal(before + 200, ui.World.UI.GetScreenRect(badge.rectTransform).center.X, 1);
    }
}
