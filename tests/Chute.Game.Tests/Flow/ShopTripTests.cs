/*
 * Checks the trip between race and skin shop by driving a whole world with scripted taps. Build
 * assembles the scenes and the wallet, Tap clicks UI elements, and Worn reads back which skin
 * models show on the racer. Each test makes its world current before loading a scene, then steps
 * frames so that taps and scene changes take effect before it asserts.
 */
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Shop;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class ShopTripTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A start scene, one race level whose racers wear the shipped skins, and the shop.</summary>
    private static World Build(int coins)
    {
        var level = RaceFixture.MakeLevel(0, 50, 0.9f, 5);
        var skins = SkinCatalogue.Default;
        // The level and the shop share one catalogue, so a skin index means the same skin in both.
        var world = FlowWorlds.WithBuild(2, level: (w, _) => LevelScene.Build(w, level, skins, (c, name) => SkinModels.BuildNamed(c, skins, name)));
        world.Scenes.AddNamed(SkinShopScene.Definition(() => skins));
        world.InputSource = new ScriptedInput();
        world.Prefs.SetInt(PrefKeys.Coin, coins);
        return world;
    }

    /// <summary>
    /// Needs the ScriptedInput set in Build and an element with a Graphic on a canvas. Press and
    /// release get a frame each, so one tap advances the world two frames.
    /// </summary>
    private static void Tap(World world, Component element)
    {
        var input = (ScriptedInput)world.InputSource!;
        var canvas = element.GetComponent<Graphic>()!.canvas!;
        input.Press(world.UI.WorldToScreen(canvas, element.transform.position));
        world.Step(Dt);
        input.Release();
        world.Step(Dt);
    }

    private static string[] Worn(World world)
    {
        var holder = world.FindObjectOfType<Player>()!.GetComponentInChildren<Devida>()!;
        // Returns every active model, so comparing with a one-name array also fails if the old
        // skin stays visible beside the new one.
        return holder.transform.GetChild(0).Children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();
    }

    [Fact]
    public void A_skin_bought_in_the_shop_opened_from_the_race_is_worn_when_the_race_comes_back()
    {
        using var world = Build(coins: 250);
        using var _ = world.MakeCurrent();
        world.Load(1);
        var skins = SkinCatalogue.Default;
        Assert.Equal([skins.GeSkinInfoAtIndex(0).name], Worn(world));

        // The corner buttons slide in first.
        world.Step(60, Dt);
        Tap(world, GameplayPanelControl.Instance!.ShopBtn!.GetComponent<Image>()!);
        world.Step(Dt);
        Assert.Equal(SkinShopScene.Name, world.Scenes.ActiveScene.name);
        world.Step(Dt);
        var view = world.FindObjectOfType<SkinListView>()!;
        // The list leaves out the starting skin, so child 0 is catalogue index 1.
        Tap(world, view.contentParent!.GetChild(0).gameObject.GetComponent<Image>()!);
        Tap(world, view.BuyBtn!);
        Assert.Equal(250 - skins.GeSkinInfoAtIndex(1).money, world.Prefs.GetInt(PrefKeys.Coin));

        Tap(world, world.Find("Close Button")!.GetComponent<Image>()!);
        world.Step(Dt);
        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal([skins.GeSkinInfoAtIndex(1).name], Worn(world));
        // Still None: no tap on the way started the race.
        Assert.Equal(GameState.None, GameCanvasControl.Instance!.gameState);
    }

    [Fact]
    public void Closing_a_shop_opened_with_no_scene_before_it_goes_to_the_start_scene()
    {
        using var world = Build(coins: 0);
        using var _ = world.MakeCurrent();
        world.Load(SkinShopScene.Name);

        world.FindObjectOfType<ShopUiMgr>()!.ClsView();
        world.Step(Dt);

        Assert.Equal(0, world.Scenes.ActiveScene.buildIndex);
    }
}
