/*
 * Tests the panel that ends a level: when it appears, what it pays, and which scene follows.
 * Finished plays a HudFixture to an outcome; a test then steps past the panel's delay, presses a
 * pay button and steps until the coins are credited and a scene loads. Completing a level raises
 * the stored level at once, while the coins arrive only after the press. Some tests also measure
 * allocations on the current thread, so what they build for their own checks must stay outside the
 * measured stretch.
 */
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;

namespace Chute.Game.Tests.Flow;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(GameCollection.Name)]
public class GameOverPanelTests
{
    /// <summary>
    /// The rank is set before EnablePanel because the panel takes its place and reward from it.
    /// EnablePanel only starts the delay, 3 s after a win and 1.5 s after a fall, so callers must
    /// step past it before the panel shows.
    /// </summary>
    private static HudFixture Finished(GameState outcome, int rank, int coins = 0, bool failBanner = false)
    {
        var hud = new HudFixture(coins: coins);
        hud.TapMiddle();
        hud.Player.GetComponent<DistanceCounter>()!.rank = rank;
        hud.GameOver.useFailBanner = failBanner;
        hud.GameOver.EnablePanel(outcome, outcome == GameState.LevelCompleted ? 3f : 1.5f);
        return hud;
    }

    /// <summary>Steps until the scene changes (the payout loads the next one), at most a few seconds.</summary>
    private static void StepUntilLoaded(HudFixture hud)
    {
        // The loop gives up quietly after 600 steps, leaving the caller's asserts to report a
        // scene that never changed. It only serves tests that leave "Level 1".
        for (int i = 0; i < 600 && hud.SceneName == "Level 1"; i++) hud.Step();
    }

    [Theory]
    [InlineData(1, 260)]
    [InlineData(2, 130)]
    [InlineData(3, 80)]
    [InlineData(4, 60)]
    [InlineData(5, 60)]
    [InlineData(6, 60)]
    public void Next_pays_the_reward_for_the_place_then_opens_the_next_level(int rank, int reward)
    {
        using var hud = Finished(GameState.LevelCompleted, rank, coins: 40);
        Assert.Equal(2, hud.World.CurrentLevel()); // raised as the line was crossed
        Assert.Equal(reward, hud.GameOver.awardcoinnum);
        // Just past the 3 s delay, so the panel is up and has settled whether to offer the double
        // button, which goes to the first two places.
        hud.StepSeconds(3.1f);
        Assert.Equal(rank <= 2, hud.GameOver.doubleButton!.gameObject.activeSelf);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.GameOver.Ranknumtxt!.text);

        hud.GameOver.NextButton!.Press();
        hud.Step();
        Assert.Equal(40, hud.Coins); // credited only once the coins have flown in
        StepUntilLoaded(hud);

        Assert.Equal(40 + reward, hud.Coins);
        Assert.Equal("Level 2", hud.SceneName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Raising_the_panel_at_the_finish_and_pressing_next_make_nothing(int rank)
    {
        // Its place and reward labels are written as the level loads, and the pay press makes no closure.
        Assert.Equal((0L, 0L), FewestOverFreshRuns(() =>
        {
            using var hud = new HudFixture();
            hud.TapMiddle();
            hud.Player.GetComponent<DistanceCounter>()!.rank = rank;
            // The measurement wraps EnablePanel alone. The expected strings below are built after
            // it is read, and the counter is read afresh before the press.
            long before = GC.GetAllocatedBytesForCurrentThread();
            hud.GameOver.EnablePanel(GameState.LevelCompleted, 3f);
            long raised = GC.GetAllocatedBytesForCurrentThread() - before;
            string reward = hud.GameOver.awardcoin[rank - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
            string twice = (2 * hud.GameOver.awardcoin[rank - 1]).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(("+" + reward, "+" + twice), (hud.GameOver.rewardText!.text, hud.GameOver.doubleRewardText!.text));
            hud.StepSeconds(3.1f + 5f);
            before = GC.GetAllocatedBytesForCurrentThread();
            hud.GameOver.OnNextButtonPressed();
            return (raised, GC.GetAllocatedBytesForCurrentThread() - before);
        }));
    }

    /// <summary>
    /// Takes the smallest of three runs for each figure separately. A cost paid once, such as
    /// first-use set-up, drops out, while an allocation made on each call shows in all three and
    /// keeps the result above zero.
    /// </summary>
    private static (long, long) FewestOverFreshRuns(Func<(long, long)> run)
    {
        var fewest = (long.MaxValue, long.MaxValue);
        for (int i = 0; i < 3; i++)
        {
            var (a, b) = run();
            fewest = (Math.Min(fewest.Item1, a), Math.Min(fewest.Item2, b));
        }
        return fewest;
    }

    [Fact]
    public void Coins_are_credited_once_however_often_the_pay_buttons_are_pressed()
    {
        using var hud = Finished(GameState.LevelCompleted, rank: 1, coins: 5);
        var log = new MemoryLogSink();
        // The sink must be listening before the first press so that the count of payout messages
        // is complete.
        hud.World.Log.AddSink(log);
        // 3.1 s passes the delay, and 5 s more passes the 4.9 s at which Next pops for first
        // place.
        hud.StepSeconds(3.1f + 5f);

        var panel = hud.GameOver;
        // The first press decides the amount: the double button pays 2 × 260 = 520, and the later
        // presses, by method or by tap, must add neither 260 nor another 520.
        panel.OnDoubleButtonPressed();
        hud.Step();
        panel.OnDoubleButtonPressed();
        panel.OnNextButtonPressed();
        hud.Tap(panel.NextButton!);
        hud.Tap(panel.HiddenNextButton!.GetComponent<Button>()!);
        StepUntilLoaded(hud);

        Assert.Equal(5 + 520, hud.Coins);
        Assert.Equal("Level 2", hud.SceneName);
        Assert.Single(log.Entries, e => e.Message == GameOverPanelControl.PayoutLog);
        // Keeps running after the load so that a late second credit would still be caught.
        hud.Step(120);
        Assert.Equal(5 + 520, hud.Coins);
    }

    [Fact]
    public void Quick_clicks_on_the_pay_button_each_inside_one_frame_pay_the_reward_once()
    {
        using var hud = Finished(GameState.LevelCompleted, rank: 1, coins: 5);
        hud.StepSeconds(3.1f + 5f);

        for (int i = 0; i < 5; i++) hud.QuickTap(hud.GameOver.NextButton!);
        StepUntilLoaded(hud);

        Assert.Equal(5 + 260, hud.Coins);
        Assert.Equal("Level 2", hud.SceneName);
    }

    [Fact]
    public void A_reward_paid_into_a_full_wallet_holds_at_the_largest_count()
    {
        // The wallet is 47 short of int.MaxValue, so adding 260 would overflow by 213; the count
        // must stop at the maximum rather than wrap to a negative.
        using var hud = Finished(GameState.LevelCompleted, rank: 1, coins: 2_147_483_600);
        hud.StepSeconds(3.1f + 5f);
        hud.GameOver.NextButton!.Press();
        StepUntilLoaded(hud);
        Assert.Equal(int.MaxValue, hud.Coins);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_failed_level_reloads_the_same_level_without_coins_and_the_double_button_pays_the_first_two(int rank)
    {
        using var hud = Finished(GameState.LevelFailed, rank, coins: 12);
        hud.StepSeconds(1.6f + 4f);
        Assert.Equal(1, hud.World.CurrentLevel());
        Assert.Equal(GameOverPanelControl.RetryText, hud.GameOver.tapToNextText!.text);
        Assert.Equal(GameOverPanelControl.FailedText, hud.GameOver.LevelStateText!.text);
        Assert.Equal(rank <= 2, hud.GameOver.doubleButton!.gameObject.activeSelf);

        // A failed level pays nothing on Next, so there is no flight of coins to wait for: one
        // step after the presses the level has loaded again.
        hud.GameOver.OnNextButtonPressed();
        hud.GameOver.OnNextButtonPressed();
        hud.Step();
        Assert.Equal("Level 1", hud.SceneName);
        Assert.Equal(12, hud.Coins);
        Assert.Equal(GameState.None, hud.Canvas.gameState); // a fresh scene
        Assert.Equal(1, hud.World.CurrentLevel());

        // The wallet label shows the store whenever the panel comes up.
        hud.World.Prefs.SetInt(PrefKeys.Coin, 30);
        // The store was changed behind the label's back, so "30" can appear only if raising the
        // panel reads the store again.
        hud.GameOver.EnablePanel(GameState.LevelFailed, 1.5f);
        Assert.Equal("30", hud.GameOver.coinstext!.coinNumberText!.text);
    }

    [Fact]
    public void The_double_button_after_a_fall_pays_twice_the_place_and_plays_the_level_again()
    {
        using var hud = Finished(GameState.LevelFailed, rank: 2);
        hud.StepSeconds(1.6f + 4f);
        hud.GameOver.OnDoubleButtonPressed();
        // The level reloads under the same name, so a wait for the name to change would run to its
        // limit. The credit is the signal instead, and the extra step lets the scene load. Second
        // place pays 2 × 130 = 260.
        for (int i = 0; i < 600 && hud.Coins == 0; i++) hud.Step();
        hud.Step();
        Assert.Equal(260, hud.Coins);
        Assert.Equal("Level 1", hud.SceneName);
        Assert.Equal(GameState.None, hud.Canvas.gameState);
    }

    [Fact]
    public void The_panel_appears_after_its_delay_in_real_time_even_with_the_game_stopped()
    {
        using var hud = new HudFixture();
        hud.TapMiddle();
        // With game time stopped, only real time can carry the panel through its delay.
        hud.World.Time.timeScale = 0;
        var panel = hud.GameOver;
        panel.EnablePanel(GameState.LevelCompleted, 3f);
        // The outcome and the active panel object are set at once; the background and buttons wait
        // for the delay.
        Assert.Equal(GameState.LevelCompleted, hud.Canvas.gameState);
        Assert.True(panel.gameObject.activeSelf);

        // The two stretches, 2.9 s and then 0.2 s, straddle the 3 s mark, so the change is pinned
        // between them.
        hud.StepSeconds(2.9f);
        Assert.False(panel.BGImage!.enabled);
        Assert.True(hud.Panel.levelNumberText!.gameObject.activeSelf);

        hud.StepSeconds(0.2f);
        Assert.True(panel.BGImage.enabled);
        Assert.False(hud.Panel.levelNumberText.gameObject.activeSelf);
        Assert.True(panel.NextButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Dimming_the_scene_draws_every_racer_with_its_plainer_shapes_and_makes_nothing()
    {
        using var hud = new HudFixture();
        hud.TapMiddle();
        hud.Step(2);
        var racers = hud.World.FindObjectsOfType<Devida>();
        Assert.True(racers.Length >= 2, $"{racers.Length} racers in the level");
        // Inactive parts are included, and only those with a farMesh are kept, since the others
        // have no plainer shape to change to.
        var parts = racers.SelectMany(d => d.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Where(r => r.farMesh != null).ToArray();
        // Every racer has parts with plainer shapes, the rider's head at least, and they start with their full shapes near.
        Assert.All(racers, d => Assert.Contains(d.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.farMesh != null));
        Assert.All(parts, r => Assert.True(r.farDistance > 0f, $"{r.gameObject.name} is plain before the finish"));

        hud.GameOver.EnablePanel(GameState.LevelCompleted, 3f);
        hud.StepSeconds(2.9f);
        Assert.All(parts, r => Assert.True(r.farDistance > 0f, $"{r.gameObject.name} turned plain before the panel dimmed the scene"));
        // Only the 0.2 s in which the panel appears is measured, so the switch of shapes itself
        // must allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        hud.StepSeconds(0.2f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hud.GameOver.BGImage!.enabled);
        // A far distance of 0 makes the plainer mesh apply however near the camera is.
        Assert.All(parts, r => Assert.Equal(0f, r.farDistance));
        Assert.Equal(0L, made);
    }

    [Fact]
    public void A_second_outcome_report_changes_nothing()
    {
        using var hud = Finished(GameState.LevelCompleted, rank: 3);
        hud.GameOver.EnablePanel(GameState.LevelFailed, 1.5f);
        hud.GameOver.EnablePanel(GameState.LevelCompleted, 3f);
        Assert.Equal(GameState.LevelCompleted, hud.Canvas.gameState);
        // The first report took the level from 1 to 2; a second one that counted would make it 3.
        Assert.Equal(2, hud.World.CurrentLevel());
        Assert.Equal(GameOverPanelControl.ContinueText, hud.GameOver.tapToNextText!.text);
    }

    [Fact]
    public void Before_any_ranking_the_panel_pays_the_last_place()
    {
        using var hud = Finished(GameState.LevelCompleted, rank: 0);
        // Rank 0 means no ranking yet and is treated as sixth, which earns 60.
        Assert.Equal(6, hud.GameOver.rank);
        Assert.Equal(60, hud.GameOver.awardcoinnum);
    }

    // When the double and next buttons pop after the appear step, with both banners and the text on (-1: never).
    [Theory]
    [InlineData(GameState.LevelCompleted, 1, 1.7f, 4.9f)]
    [InlineData(GameState.LevelCompleted, 4, -1f, 1.7f)]
    [InlineData(GameState.LevelFailed, 2, 2.1f, 3.8f)]
    [InlineData(GameState.LevelFailed, 6, -1f, 0.6f)]
    public void The_buttons_pop_in_on_the_outcomes_schedule(GameState outcome, int rank, float doubleAt, float nextAt)
    {
        using var hud = Finished(outcome, rank, failBanner: true);
        float delay = outcome == GameState.LevelCompleted ? 3f : 1.5f;
        // Lands just after the appear step, from which the row's times are counted.
        hud.StepSeconds(delay + 0.05f);
        var panel = hud.GameOver;

        float now = 0;
        if (doubleAt > 0)
        {
            // Stops shortly before the pop, when the button is already active but still at scale
            // 0. A negative time skips this, as the button is never shown.
            hud.StepSeconds(doubleAt - 0.1f);
            now = doubleAt - 0.1f;
            Assert.True(panel.doubleButton!.gameObject.activeSelf);
            Assert.Equal(0f, panel.doubleButton.transform.localScale.X);
        }
        // Subtracting the time already stepped keeps both checks on one clock: for first place 1.6
        // s, then 4.9 - 0.1 - 1.6 = 3.2 s more, again just short of the pop.
        hud.StepSeconds(nextAt - 0.1f - now);
        Assert.Equal(0f, panel.NextButton!.transform.localScale.X);
        if (doubleAt > 0) Assert.True(panel.doubleButton!.transform.localScale.X > 0.5f);
        else Assert.False(panel.doubleButton!.gameObject.activeSelf);

        // Carries Next about 0.3 s past its pop, by which time it must have grown to full size.
        hud.StepSeconds(0.4f);
        Assert.Equal(1f, panel.NextButton.transform.localScale.X, 3);
        // The fail banner is switched on in all four rows, yet only a failed level may show it.
        Assert.Equal(outcome == GameState.LevelFailed, panel.FailBanner!.activeSelf);
    }
}
