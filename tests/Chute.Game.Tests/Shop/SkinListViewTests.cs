/*
 * Drives the shop's skin grid through ShopFixture and compares what the view shows with what is
 * stored: coins, the worn skin and the unlock flags. The fixture's tables are given as prices from
 * skin 1 on, with skin 0 as the default that the grid leaves out, so Table(200, 300) sells skin 1
 * for 200 and skin 2 for 300. Entry, Images, Shows and BuyMarkShown take the skin's index, while
 * skinsButtonDatas counts from 0 and is therefore one lower. Tapping an entry only selects and
 * previews; a purchase is what changes coins, worn skin and flags.
 */
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class SkinListViewTests
{
    // Images of an entry, as the view reads them.
    private const int Highlight = 1, Mark = 2, Picture = 3, Badge = 4, Veil = 5, Spare = 6, Padlock = 7;

    /// <summary>
    /// The height is set on the parent of the object that holds the entries, so it is read one
    /// level above contentParent.
    /// </summary>
    private static float GridHeight(ShopFixture shop) =>
        shop.View.contentParent!.parent!.gameObject.GetComponent<RectTransform>()!.sizeDelta.Y;

    [Fact]
    public void The_grid_lists_every_skin_but_the_default_with_price_badge_lock_and_picture()
    {
        using var shop = new ShopFixture(ShopFixture.Table(200, 300, 500, 800), coins: 0, wearing: 0, owned: 2);

        Assert.Equal(4, shop.View.contentParent!.childCount);
        Assert.Equal(["Skin 1", "Skin 2", "Skin 3", "Skin 4"], shop.View.skinsButtonDatas.Select(d => d.skinname));
        Assert.Equal("300", shop.Entry(2).GetComponentInChildren<Text>()!.text);
        for (int skin = 1; skin <= 4; skin++)
        {
            // Skin 2 is the only owned skin in the grid, so the veil and the padlock must be
            // missing there and present on the other three.
            bool locked = skin != 2;
            Assert.Equal(skin == 3, shop.Shows(skin, Badge));
            Assert.Equal(locked, shop.Shows(skin, Veil));
            Assert.Equal(locked, shop.Shows(skin, Padlock));
            // Even the owned skin 2 has no highlight or mark yet, since these follow the selection
            // and not ownership.
            Assert.False(shop.Shows(skin, Highlight) || shop.Shows(skin, Mark) || shop.Shows(skin, Spare) || shop.BuyMarkShown(skin));
        }
        // Skins with a picture show their cell of the picture texture at full size; the last one has none and keeps the template's.
        var pictured = shop.Images(1)[Picture];
        Assert.Equal(250, pictured.rectTransform.sizeDelta.X);
        Assert.True(pictured.GetComponentInChildren<RawImage>()!.texture != null);
        var plain = shop.Images(4)[Picture];
        Assert.NotEqual(250, plain.rectTransform.sizeDelta.X);
        Assert.Null(plain.GetComponentInChildren<RawImage>());
        // The preview shows the skin the player wears before anything is tapped.
        Assert.Equal(["Skin 0"], shop.Previewed());
        // -1 means that nothing is selected, although the preview already shows a skin.
        Assert.Equal(-1, shop.View.seletIdx);
    }

    /// <summary>
    /// Rows are items / 4 + 1 in whole numbers, and the height is 270 per row less 20. So 13 items
    /// give 4 rows and 1060, and 0 items give 1 row and 250. A full last row still adds one: 8
    /// items give 3 rows and 790.
    /// </summary>
    [Theory]
    [InlineData(13, 1060)]
    [InlineData(14, 1060)]
    [InlineData(8, 790)]
    [InlineData(1, 250)]
    [InlineData(0, 250)]
    public void RefreshContentSize_gives_a_row_per_four_items_plus_one(int items, float height)
    {
        using var shop = new ShopFixture(ShopFixture.Table(100));
        shop.View.RefreshContentSize(items);
        Assert.Equal(height, GridHeight(shop));
    }

    [Fact]
    public void A_catalogue_of_the_default_skin_alone_builds_an_empty_grid_one_row_high()
    {
        using var shop = new ShopFixture(ShopFixture.Table());
        Assert.Equal(0, shop.View.contentParent!.childCount);
        Assert.Equal(250, GridHeight(shop));
    }

    /// <summary>
    /// Skin 2 costs 300, so a balance of exactly 300 is enough and 299 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(300, "Buy", true)]
    [InlineData(299, "Not enough", false)]
    [InlineData(5000, "Buy", true)]
    public void Tapping_a_locked_skin_previews_it_and_sets_the_Buy_button_by_the_balance(int coins, string caption, bool pressable)
    {
        using var shop = new ShopFixture(ShopFixture.Table(200, 300, 500), coins);
        // Skin 1 is tapped first so that the second tap has an earlier selection to clear, which
        // the check on BuyMarkShown(1) relies on.
        shop.Tap(shop.Entry(1).GetComponent<Image>()!);
        shop.Tap(shop.Entry(2).GetComponent<Image>()!);

        Assert.Equal(2, shop.View.seletIdx);
        Assert.Equal(["Skin 2"], shop.Previewed());
        Assert.Equal("Skin 2", shop.View.skinNameText!.text);
        Assert.Equal(caption, shop.BuyCaption);
        Assert.Equal(pressable, shop.BuyPressable);
        Assert.True(shop.BuyMarkShown(2));
        Assert.False(shop.BuyMarkShown(1));
        Assert.False(shop.Shows(2, Highlight) || shop.Shows(2, Mark));
    }

    [Fact]
    public void Tapping_an_owned_skin_marks_it_selected_without_changing_what_the_racer_wears()
    {
        // The racer wears 3 and also owns 1, so tapping 1 can show whether selecting alone changes
        // the worn skin; Wearing must stay 3.
        using var shop = new ShopFixture(ShopFixture.Table(200, 300, 500), coins: 1000, wearing: 3, owned: [1, 3]);
        shop.Tap(shop.Entry(1).GetComponent<Image>()!);

        Assert.True(shop.Shows(1, Highlight) && shop.Shows(1, Mark));
        Assert.False(shop.BuyMarkShown(1));
        Assert.Equal(["Skin 1"], shop.Previewed());
        Assert.Equal("Selected", shop.BuyCaption);
        Assert.False(shop.BuyPressable);
        Assert.Equal(3, shop.Wearing);
    }

    [Fact]
    public void Buying_pays_the_price_wears_and_unlocks_the_skin_and_shows_it_owned_at_once()
    {
        // Skin 5 is the last price, 300, so 1000 coins leave 700. As the prices all differ,
        // charging for the neighbour at 400 would leave 600 and fail.
        using var shop = new ShopFixture(ShopFixture.Table(100, 200, 250, 400, 300), coins: 1000);
        shop.Tap(shop.Entry(5).GetComponent<Image>()!);
        shop.Tap(shop.View.BuyBtn!);

        Assert.Equal(700, shop.Coins);
        Assert.Equal(5, shop.Wearing);
        Assert.True(UnlockManager.IsItemUnlocked(5, PrefKeys.SkinUnlocks));
        Assert.Equal("700", shop.View.coins!.coinNumberText!.text);
        // No step or reopening is asked for here after the tap: the lock must already be gone from
        // the entry that was bought.
        Assert.False(shop.Shows(5, Veil) || shop.Shows(5, Padlock) || shop.BuyMarkShown(5));
        Assert.True(shop.Shows(5, Highlight) && shop.Shows(5, Mark));
        Assert.Equal("Selected", shop.BuyCaption);
        Assert.False(shop.BuyPressable);
    }

    [Fact]
    public void The_entrys_own_buy_mark_buys_the_selected_skin_too()
    {
        using var shop = new ShopFixture(ShopFixture.Table(200, 300), coins: 300);
        shop.Tap(shop.Entry(2).GetComponent<Image>()!);
        // Index 1 in skinsButtonDatas is skin 2, the one just selected. The balance equals its
        // price, so the purchase ends at 0 coins.
        shop.Tap(shop.View.skinsButtonDatas[1].BuyBtn!);

        Assert.Equal(0, shop.Coins);
        Assert.Equal(2, shop.Wearing);
    }

    public enum Refusal { NothingSelected, TooFewCoins, AlreadyOwned }

    [Theory]
    [InlineData(Refusal.NothingSelected)]
    [InlineData(Refusal.TooFewCoins)]
    [InlineData(Refusal.AlreadyOwned)]
    public void A_purchase_that_cannot_go_through_takes_no_coins_and_stores_nothing(Refusal why)
    {
        // 299 is one short of skin 2's price; the other cases get 1000, so lack of money cannot be
        // the reason for their refusal.
        int coins = why == Refusal.TooFewCoins ? 299 : 1000;
        using var shop = new ShopFixture(ShopFixture.Table(200, 300), coins, wearing: 0, owned: why == Refusal.AlreadyOwned ? [2] : []);
        // Without this call the selection stays at -1, and BuySkin has to cope with that index.
        if (why != Refusal.NothingSelected) shop.View.SelectButton(2);
        // The flags are read after selecting and just before buying, so the later comparison
        // covers the purchase alone.
        string unlocks = shop.World.Prefs.GetString(PrefKeys.SkinUnlocks, "");

        // Straight to the purchase, past the Buy button's state, as a second click or a stale button would.
        shop.View.BuySkin();
        shop.Step();

        Assert.Equal(coins, shop.Coins);
        // A missing key is stricter than reading skin 0 back: it shows that no worn skin was
        // written, not even the same one.
        Assert.False(shop.World.Prefs.HasKey(PrefKeys.SelectedSkin));
        Assert.Equal(unlocks, shop.World.Prefs.GetString(PrefKeys.SkinUnlocks, ""));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.View.coins!.coinNumberText!.text);
    }
}
