/*
 * Checks the moving parts of the in-race HUD: the corner elements that slide away, the hand
 * tutorial, the countdown and the hiding of the prompt. Most tests use a HudFixture and compare
 * positions after a set time. The hand is tested alone on a bare canvas, against a timeline worked
 * out with the easing helpers here. ScreenBox turns a UI element into window pixels, on which
 * OnScreen and Intersects decide.
 */
using System.Numerics;
using Chute.Engine.UI;
using Chute.Game.Flow;
using Timer = Chute.Game.Flow.Timer;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class GameplayPanelTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_corner_elements_slide_off_screen_at_the_start_and_back_to_the_same_targets_on_later_touches(int width, int height)
    {
        using var hud = new HudFixture(width, height);
        var panel = hud.Panel;
        hud.StepSeconds(1f);
        var elements = new[] { panel.SettingBtn!, panel.ShopBtn!, panel.AdWatchBtn!, panel.LevelProgressPanel! };
        // Elements, homes and outs are matched by index, so the three lists must keep the same
        // order.
        var homes = new[] { panel.initSettingBtnlpos, panel.initShopBtnlpos, panel.initWatchBtnlpos, panel.initLevelProgressPanelpos };
        for (int i = 0; i < elements.Length; i++)
        {
            Assert.Equal(homes[i].X, elements[i].anchoredPosition.X, 2);
            Assert.Equal(homes[i].Y, elements[i].anchoredPosition.Y, 2);
            Assert.True(OnScreen(hud, elements[i]), elements[i].name + " waits on screen");
        }

        var outs = new[]
        {
            new Vector2(-200, 0), new Vector2(-250, 0), new Vector2(350, 0), new Vector2(0, -220),
        };
        // The second touch must end at the same place. The target is the home plus the offset, not
        // the current position plus the offset, so the settings button stops at -200 and not at
        // -400.
        for (int touch = 0; touch < 2; touch++)
        {
            hud.TapMiddle();
            hud.StepSeconds(1f);
            for (int i = 0; i < elements.Length; i++)
            {
                var expected = new Vector2(homes[i].X, homes[i].Y) + outs[i];
                Assert.Equal(expected.X, elements[i].anchoredPosition.X, 2);
                Assert.Equal(expected.Y, elements[i].anchoredPosition.Y, 2);
                // Off screen means that no part of the element is left in the window, which is
                // stricter than failing OnScreen.
                Assert.False(Intersects(hud, elements[i]), elements[i].name + " is off screen");
            }
        }
    }

    [Fact]
    public void The_slide_out_overshoots_and_waits_for_each_elements_delay()
    {
        using var hud = new HudFixture();
        var panel = hud.Panel;
        hud.Step(60);
        hud.TapMiddle();
        hud.StepSeconds(0.3f);
        // The shop button waits 0.4 s; the settings button is past its target on the out-back swing.
        Assert.Equal(panel.initShopBtnlpos.X, panel.ShopBtn!.anchoredPosition.X, 2);
        // The resting target is 200 to the left of home; being farther out than that shows the
        // overshoot.
        Assert.True(panel.SettingBtn!.anchoredPosition.X < panel.initSettingBtnlpos.X - 200);
    }

    private static bool OnScreen(HudFixture hud, RectTransform element)
    {
        var box = ScreenBox(hud, element);
        // The whole box has to lie inside the window; touching the edge is allowed.
        return box.xMin >= 0 && box.yMin >= 0 && box.xMax <= hud.World.Input.ScreenWidth && box.yMax <= hud.World.Input.ScreenHeight;
    }

    private static bool Intersects(HudFixture hud, RectTransform element)
    {
        var box = ScreenBox(hud, element);
        return box.xMax > 0 && box.yMax > 0 && box.xMin < hud.World.Input.ScreenWidth && box.yMin < hud.World.Input.ScreenHeight;
    }

    private static Rect ScreenBox(HudFixture hud, RectTransform element)
    {
        var canvas = hud.Canvas.GetComponent<Canvas>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var a = hud.World.UI.WorldToScreen(canvas, corners[0]);
        var c = hud.World.UI.WorldToScreen(canvas, corners[2]);
        // Corners 0 and 2 are opposite each other. Sorting them on each axis gives a proper box
        // even where the window's y runs the other way from the canvas's.
        return Rect.MinMax(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }

    /// <summary>
    /// Starts slowly and ends at full speed: InSine(0.3) is about 0.109, so a slide of -120 has
    /// only reached about -13.1.
    /// </summary>
    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    /// <summary>
    /// Two parabolas that meet at 0.5. For example, 0.3 gives 2 × 0.09 = 0.18, so a tilt to -35
    /// stands at -6.3.
    /// </summary>
    private static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);

    // Time into a round, the hand's roll (z, signed) and its anchored x there.
    public static TheoryData<float, float, float> HandTimeline => new()
    {
        { 0.15f, -35 * InOutQuad(0.3f), 0 },             // tilting left; the slide starts at 0.2 s
        { 0.5f, -35, -120 * InSine(0.3f) },              // tilted left, sliding left
        { 1.2f, -35, -120 },                             // slid left; tilting right begins
        { 1.45f, 0, -120 },
        { 1.7f, 35, -120 + 240 * InSine(0.15f) },        // tilted right; sliding right since 1.55 s
        { 2.5f, 35, -120 + 240 * InSine(0.95f) },
    };

    /// <summary>
    /// The arguments in the rows are shares of a move. A tilt lasts 0.5 s, so 0.15 s is 0.3 of it;
    /// a slide lasts 1 s, so 1.7 s is 0.15 of the one begun at 1.55 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandTimeline))]
    public void The_hand_tutorial_follows_its_timeline_every_round(float at, float roll, float x)
    {
        using var world = TestWorld.Create();
        var canvas = UiFactory.CreateCanvas(world);
        var tutorial = UiFactory.CreateRect(canvas.transform, "Hand Tutorial", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200))
            .gameObject.AddComponent<HandTutorialControl>();
        tutorial.Hand = UiFactory.CreateImage(tutorial.transform, "Hand", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var loop = tutorial.EnableHandAnimation()!;
        Assert.Equal(HandTutorialControl.LoopSeconds, loop.Duration, 5);

        const float dt = 0.05f;
        // Rounding matters because 0.15 / 0.05 may come out just under 3, and a plain cast would
        // lose a frame. The times in the table are multiples of 0.05 s.
        world.Step((int)MathF.Round(at / dt), dt);
        AssertHand(tutorial.Hand, roll, x);
        // One whole loop later the hand must be back at the same point, which shows that rounds
        // neither drift nor add up.
        world.Step((int)MathF.Round(HandTutorialControl.LoopSeconds / dt), dt);
        AssertHand(tutorial.Hand, roll, x);
    }

    private static void AssertHand(Image hand, float roll, float x)
    {
        float z = hand.transform.eulerAngles.Z;
        // Angles above 180 are read as negative ones: 325 becomes -35, the left tilt.
        Assert.Equal(roll, z > 180 ? z - 360 : z, 1);
        Assert.Equal(x, hand.rectTransform.anchoredPosition.X, 2);
    }

    [Fact]
    public void The_countdown_runs_once_from_the_first_press_and_says_go_for_a_second_of_real_time()
    {
        using var hud = new HudFixture();
        var timer = hud.World.FindObjectOfType<Timer>()!;
        var counter = timer.counter!;
        Assert.False(counter.gameObject.activeSelf);

        hud.Input.Press(new Vector2(640, 400));
        hud.Step();
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal("3", counter.text);
        hud.StepSeconds(1f);
        Assert.Equal("2", counter.text);
        hud.StepSeconds(1f);
        Assert.Equal("1", counter.text);
        // The extra 0.05 s steps safely over the change from 1 to the go text at three seconds.
        hud.StepSeconds(1.05f);
        Assert.Equal(Timer.GoText, counter.text);
        Assert.True(timer.isFinish);

        // With game time stopped, the text can disappear only if its last second runs on real
        // time.
        hud.World.Time.timeScale = 0;
        hud.StepSeconds(1.1f);
        Assert.False(counter.gameObject.activeSelf);

        hud.Input.Release();
        hud.Step();
        // A second press after the countdown has finished must not bring the counter back.
        hud.Input.Press(new Vector2(640, 400));
        hud.Step();
        Assert.False(counter.gameObject.activeSelf);
    }

    [Fact]
    public void The_level_end_panel_hides_the_label_the_prompt_and_the_hand()
    {
        using var hud = new HudFixture();
        hud.Panel.HidePanel();
        // No frame is stepped after HidePanel, so the hiding has to happen within the call itself.
        Assert.False(hud.Panel.levelNumberText!.gameObject.activeSelf);
        Assert.False(hud.Panel.levelNumberbg!.activeSelf);
        Assert.False(hud.Panel.handTutorialControl!.gameObject.activeSelf);
        Assert.False(hud.Panel.tapToPlaybg!.activeSelf);
    }
}
