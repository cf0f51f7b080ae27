/*
 * Plays the skin shop with the keyboard alone, checking where the focus goes and what it triggers.
 * Each Tap runs two frames, and the event system's focused element is read after it, so every step
 * starts from the focus the one before left behind.
 */
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class ShopKeysTests
{
    /// <summary>
    /// The frame with the key up lets the same key count again on the next tap.
    /// </summary>
    private static void Tap(ShopFixture shop, Key key)
    {
        shop.Input.HoldKey(key);
        shop.Step();
        shop.Input.ReleaseKey(key);
        shop.Step();
    }

    [Fact]
    public void The_keys_alone_pick_a_skin_buy_it_and_Esc_leaves_the_shop()
    {
        using var shop = new ShopFixture(ShopFixture.Table(100, 200), coins: 500);
        var events = shop.World.UI.eventSystem!;
        Assert.Same(shop.Entry(1).GetComponent<Button>(), events.focused);

        Tap(shop, Key.Right);
        Assert.Same(shop.Entry(2).GetComponent<Button>(), events.focused);
        Tap(shop, Key.Enter);
        Assert.True(shop.BuyPressable);

        // Walk to the Buy button and press it.
        for (int i = 0; i < 12 && events.focused != shop.View.BuyBtn; i++) Tap(shop, Key.Tab);
        // The walk gives up after 12 tabs, so a button that cannot be reached fails here instead
        // of looping for ever.
        Assert.Same(shop.View.BuyBtn, events.focused);
        Tap(shop, Key.Enter);
        // Skin 2 costs 200 of the 500 coins.
        Assert.Equal(300, shop.Coins);
        Assert.Equal(2, shop.Wearing);

        Tap(shop, Key.Escape);
        shop.Step();
        Assert.Equal("Start", shop.World.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Moving_the_focus_to_a_skin_below_the_fold_scrolls_the_grid_to_it()
    {
        using var shop = new ShopFixture(ShopFixture.Table(100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1100, 1200, 1300));
        var viewport = shop.View.scrollRect!.GetComponent<RectTransform>()!;
        // True when all four corners, turned into the viewport's own space, lie between its bottom
        // and top, give or take half a unit. Only height is compared, as the grid scrolls up and
        // down.
        bool Shown(int skin)
        {
            var corners = new System.Numerics.Vector3[4];
            shop.Entry(skin).GetComponent<RectTransform>()!.GetWorldCorners(corners);
            var view = viewport.rect;
            return corners.Select(c => viewport.transform.InverseTransformPoint(c)).All(p => p.Y >= view.yMin - 0.5f && p.Y <= view.yMax + 0.5f);
        }
        Assert.False(Shown(13));

        for (int i = 0; i < 3; i++) Tap(shop, Key.Down);

        // Three rows down from skin 1 is skin 13, which fits rows of four: 1, 5, 9, 13.
        Assert.Same(shop.Entry(13).GetComponent<Button>(), shop.World.UI.eventSystem!.focused);
        Assert.True(Shown(13));
        for (int i = 0; i < 3; i++) Tap(shop, Key.Up);
        Assert.True(Shown(1));
    }
}
