/*
 * Checks who is paid for a coin and when, by riding racers through coins added to the contact
 * scene's level. WithCoins adds the entries, and the tests compare three separate records: the
 * stored wallet, the coins still in the scene and the racer's contact tally. The wallet belongs to
 * the player alone, while the tally counts for rivals too. The last test reloads the scene to show
 * which of these records outlives a fall.
 */
using Chute.Engine.Effects;
using Chute.Game.Content.Levels;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class CoinTests
{
    private static RaceFixture WithCoins(params CoinEntry[] coins) => ContactScene.Make(editLevel: l => l.coins.AddRange(coins));

    /// <summary>
    /// Read from the stored preferences and not from the HUD, so a total that is only displayed
    /// would not count; a wallet not yet written is 0.
    /// </summary>
    private static int Wallet(RaceFixture race) => race.World.Prefs.GetInt(PrefKeys.Coin, 0);

    private static int CoinsLeft(RaceFixture race) => race.World.FindObjectsOfType<COINS>().Length;

    [Fact]
    public void The_player_riding_through_a_row_pays_each_coin_into_the_wallet_at_once_with_its_sound_and_burst()
    {
        using var race = WithCoins(new CoinEntry { distance = 40, lane = 0, count = 4, spacing = 6 });
        Assert.Equal(4, CoinsLeft(race));
        var rider = race.RideUnsteered();
        // Stops at the first payment, with three coins still ahead, which proves that the money
        // does not wait for the end of the row.
        Assert.True(ContactScene.StepUntil(race, () => Wallet(race) == 1));
        Assert.Equal(3, CoinsLeft(race));
        Assert.True(race.World.FindObjectsOfType<ParticleSystem>().Any(p => p.gameObject.name == "Sparkle"), "the pickup burst");
        Assert.True(ContactScene.StepUntil(race, () => rider.distanceTravelled > 70));
        Assert.Equal(4, Wallet(race));
        Assert.Equal(0, CoinsLeft(race));
        Assert.Equal(4, rider.GetComponent<ContactTally>()!.coins);
        // The plays are counted by clip name: four coins must give four sounds.
        Assert.Equal(4, race.World.AudioPlays[race.World.FindObjectOfType<Soundmanager>()!.Coincollect!.name]);
    }

    [Fact]
    public void A_rival_touching_coins_removes_them_without_paying_the_player()
    {
        using var race = WithCoins(new CoinEntry { distance = 150, lane = 0, count = 3, spacing = 5 });
        var rival = race.RideRivalUndriven(1);
        Assert.True(ContactScene.StepUntil(race, () => rival.distanceTravelled > 170, maxFrames: 400));
        Assert.Equal(0, CoinsLeft(race));
        Assert.Equal(0, Wallet(race));
        // The rival's tally shows that it did touch the three coins, so the empty wallet is not
        // just the result of a miss.
        Assert.Equal(3, rival.GetComponent<ContactTally>()!.coins);
    }

    [Fact]
    public void Two_coins_taken_in_one_step_add_two_and_the_hud_total_is_what_is_stored()
    {
        // Two coins side by side at one distance, both inside the racer's box at once.
        using var race = ContactScene.Make(
            editLevel: l => l.coins.AddRange([
                new CoinEntry { distance = 40, lane = -0.05f, count = 1 },
                new CoinEntry { distance = 40, lane = 0.05f, count = 1 },
            ]));
        var hud = race.World.FindObjectOfType<UiManager>()!;
        // The stored total is changed behind the HUD's back; one step later the HUD must show 100,
        // so it follows the store.
        race.World.Prefs.SetInt(PrefKeys.Coin, 100);
        race.Step();
        Assert.Equal(100, hud.coinnums);
        race.RideUnsteered();
        Assert.True(ContactScene.StepUntil(race, () => CoinsLeft(race) < 2));
        // Stepping stopped as soon as fewer than two coins were left, so none left means that both
        // went in one step. A payment that overwrote the other would give 101 instead of 102.
        Assert.Equal(0, CoinsLeft(race));
        Assert.Equal(102, hud.coinnums);
        Assert.Equal("102", hud.coins!.coinNumberText!.text);
        Assert.Equal(102, Wallet(race));
    }

    [Fact]
    public void Coins_picked_up_in_a_run_that_ends_in_a_fall_stay_in_the_wallet_after_the_level_reloads()
    {
        using var race = WithCoins(new CoinEntry { distance = 40, lane = 0, count = 3, spacing = 6 });
        var rider = race.RideUnsteered();
        Assert.True(ContactScene.StepUntil(race, () => rider.distanceTravelled > 70));
        rider.StartFly();
        race.Step(30);
        // After half a second of flight the rider is set 60 units aside at a height of 1.5, away
        // from the track, so that the run ends in a fall.
        rider.transform.position = new System.Numerics.Vector3(rider.transform.position.X + 60, 1.5f, rider.transform.position.Z);
        Assert.True(ContactScene.StepUntil(race, () => GameCanvasControl.Instance!.gameState == GameState.LevelFailed));
        race.World.Scenes.LoadScene(race.World.Scenes.ActiveScene.buildIndex);
        race.Step();
        Assert.Equal(3, Wallet(race));
        // The coins are back in the reloaded level while the wallet keeps its 3, so the same coins
        // can be earned again.
        Assert.Equal(3, CoinsLeft(race));
    }
}
