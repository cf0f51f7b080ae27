using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class ShopKeysTests
{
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
        Assert.Same(shop.View.BuyBtn, events.focused);
        Tap(shop, Key.Enter);
        Assert.Equal(300, shop.Coins);
        Assert.Equal(2, shop.Wearing);

        Tap(shop, Key.Escape);
        shop.Step();
        Assert.Equal("Start", shop.World.Scenes.ActiveScene.name);
    }
}
