using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// The race read-outs (place, wallet, boost button), the results board shown at the finish, the prop offer and the
/// popups the corner buttons open.
/// </summary>
public static partial class HudLayout
{
    /// <summary>Rival names for the results board; six or more, drawn at random.</summary>
    public static readonly string[] RivalNames =
    [
        "Blaze", "Comet", "Ziggy", "Nova", "Pepper", "Rocket", "Mango", "Pixel", "Bolt", "Luna", "Taco", "Frost",
    ];

    /// <summary>Size of the results board: a header and six rows.</summary>
    private const float BoardWidth = 430, HeaderHeight = 76, RowHeight = 70, RowGap = 10;

    /// <summary>How far left of their place the results rows wait before they slide in.</summary>
    public const float RowsOffscreen = -900;

    private static UiManager BuildRaceHud(Transform canvas, GameplayPanelControl panel, Pictures p)
    {
        var root = UiFactory.CreateStretched(canvas, "Race Hud").transform;
        var group = root.gameObject.AddComponent<CanvasGroup>();
        root.gameObject.AddComponent<RaceHudGroup>().group = group;
        var manager = root.gameObject.AddComponent<UiManager>();
        manager.NameList.AddRange(RivalNames);
        manager.fillBar = panel.progressFillBar;

        var place = Decor(root, "Place", TopLeft, new Vector2(150, -96), new Vector2(230, 120), p.pill, Shade);
        manager.playerPos = Label(place.transform, "Place Text", "", Vector2.Zero, new Vector2(220, 110), 80, Gold);

        var wallet = Decor(root, "Race Wallet", TopRight, new Vector2(-160, -84), new Vector2(260, 100), p.pill, Shade);
        Decor(wallet.transform, "Coin", Center, new Vector2(-82, 0), new Vector2(78, 78), p.coin, White);
        var coins = wallet.gameObject.AddComponent<Coins>();
        coins.coinNumberText = Label(wallet.transform, "Amount", "0", new Vector2(48, 0), new Vector2(160, 90), 54, White);
        coins.coinNumberText.alignment = TextAnchor.MiddleLeft;
        manager.coins = coins;

        manager.gameObject.AddComponent<BoostButtonUI>();
        BuildBoostButton(root, manager.GetComponent<BoostButtonUI>()!, p);
        return manager;
    }

    /// <summary>A round button with a flame, the stock in its corner and a ring that drains while the boost lasts.</summary>
    private static void BuildBoostButton(Transform parent, BoostButtonUI boost, Pictures p)
    {
        var holder = UiFactory.CreateRect(parent, "Boost", new Vector2(1, 0), new Vector2(-180, 330), new Vector2(210, 210));
        var button = UiFactory.CreateButton(holder.transform, "Boost Button", Center, Vector2.Zero, new Vector2(190, 190), p.circle, color: Shade);
        Decor(button.transform, "Flame", Center, new Vector2(0, 4), new Vector2(120, 120), p.flame, White);
        var ring = Decor(button.transform, "Cooldown Ring", Center, Vector2.Zero, new Vector2(206, 206), p.ring, Gold);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0;
        var count = Label(button.transform, "Count", "", new Vector2(62, -58), new Vector2(90, 80), 64, Gold);
        // The empty mark and the key hint go with the button: on the first level it is hidden until there is a stock.
        var empty = Decor(button.transform, "Empty", Center, new Vector2(66, -62), new Vector2(64, 64), p.circle, Fail);
        Label(empty.transform, "Zero", "0", Vector2.Zero, new Vector2(64, 64), 42, White);
        Label(button.transform, "Key Hint", "space", new Vector2(0, -128), new Vector2(200, 44), 30, new Color(1f, 1f, 1f, 0.8f));

        boost.boostButton = button;
        boost.fillImage = ring;
        boost.countText = count;
        boost.Icoflag = empty.gameObject;
        holder.gameObject.AddComponent<BoostHotkey>().button = button;
        var canvas = parent.gameObject.GetComponentInParent<GameCanvasControl>();
        if (canvas != null) boost.onBoostSpent.AddListener(canvas.ActivateSuperBoost);
    }

    /// <summary>The results board: a header with the podium crown and six rows that slide in from the left.</summary>
    private static void BuildResults(Transform canvas, UiManager manager, Pictures p)
    {
        float height = HeaderHeight + 6 * (RowHeight + RowGap);
        var board = UiFactory.CreateRect(canvas, "Results", new Vector2(0, 0.5f), new Vector2(40 + BoardWidth / 2, 0), new Vector2(BoardWidth, height));
        var layout = board.gameObject.AddComponent<OrientationLayout>();
        layout.target = board;
        layout.wide = new(new Vector2(0, 0.5f), new Vector2(40 + BoardWidth / 2, 20));
        // In a tall window the board hangs above the level-end banner, beside the wallet.
        layout.tall = new(new Vector2(0, 1), new Vector2(24 + BoardWidth / 2, -(20 + height / 2)));

        float top = height / 2;
        var header = Decor(board.transform, "Results Header", Center, new Vector2(RowsOffscreen, top - HeaderHeight / 2), new Vector2(BoardWidth, HeaderHeight), p.row, White);
        Label(header.transform, "Title", "results", new Vector2(30, 0), new Vector2(300, 70), 50, White);
        var crown = Decor(header.transform, "Victory", Center, new Vector2(-150, 6), new Vector2(90, 90), p.crown, White);
        crown.gameObject.SetActive(false);
        manager.victoryImage = crown.gameObject;
        manager.leaderboardHeader = header.rectTransform;

        var rows = new Image[6];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - HeaderHeight - RowGap - i * (RowHeight + RowGap) - RowHeight / 2;
            var row = Decor(board.transform, "Row " + (i + 1), Center, new Vector2(RowsOffscreen, y), new Vector2(BoardWidth, RowHeight), p.row, White);
            Label(row.transform, "Place", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-BoardWidth / 2 + 40, 0), new Vector2(60, 64), 44, Gold);
            var name = Label(row.transform, "Name", "", new Vector2(-40, 0), new Vector2(200, 64), 40, White);
            name.alignment = TextAnchor.MiddleLeft;
            var reward = UiFactory.CreateRect(row.transform, "Reward", Center, new Vector2(BoardWidth / 2 - 86, 0), new Vector2(160, 64));
            Decor(reward.transform, "Coin", Center, new Vector2(-52, 0), new Vector2(46, 46), p.coin, White);
            var amount = Label(reward.transform, "Amount", "", new Vector2(30, 0), new Vector2(96, 60), 38, Gold);
            amount.alignment = TextAnchor.MiddleLeft;
            rows[i] = row;
        }
        manager.leaders = rows;
        manager.GreenBg = p.playerRow;
    }

    /// <summary>
    /// The prop offer: a window that films the player's racer with its boost lit and grants two boosts; the first claim
    /// is free, later ones wear the video sign. A press anywhere around it is taken, so it never starts the race.
    /// </summary>
    private static void BuildPropOffer(World world, Transform canvas, UiManager manager, Pictures p)
    {
        var root = UiFactory.CreateStretched(canvas, "Prop Offer").transform;
        var offer = root.gameObject.AddComponent<ShowProp>();
        offer.boostButtonUI = manager.GetComponent<BoostButtonUI>();
        Backdrop(root);

        var window = Decor(root, "Window", Center, new Vector2(0, 40), new Vector2(820, 660), p.panel, White);
        Label(window.transform, "Title", "free boosts!", new Vector2(0, 262), new Vector2(700, 90), 64, Gold);
        var preview = UiFactory.CreateRect(window.transform, "Preview", Center, new Vector2(0, 50), new Vector2(640, 320));
        var raw = preview.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var texture = BuildCameraEffect(world);
        raw.texture = texture;
        raw.enabled = texture != null;
        Decor(window.transform, "Flame", Center, new Vector2(-60, -160), new Vector2(76, 76), p.flame, White);
        Label(window.transform, "Amount", "+" + ShowProp.Award, new Vector2(30, -160), new Vector2(120, 80), 60, White);

        var claim = UiFactory.CreateButton(window.transform, "Claim Button", Center, new Vector2(0, -262), new Vector2(360, 110), p.pill, color: Go);
        var video = Decor(claim.transform, "Video", Center, new Vector2(-120, 0), new Vector2(76, 76), p.video, White);
        offer.adIco = video.gameObject;
        Label(claim.transform, "Caption", "claim", new Vector2(24, 0), new Vector2(220, 90), 56, White);
        claim.onClick.AddListener(offer.GetAward);

        var close = CloseButton(window.transform, new Vector2(820, 660), p);
        close.onClick.AddListener(offer.CloseBtn);

        // The keys work the offer too: claim is the first choice, Esc closes it.
        var scope = root.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = claim;
        scope.onCancel.AddListener(offer.CloseBtn);

        manager.PropeffView = root.gameObject;
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// The preview camera of the prop offer, named "CameraEffect": it rides with the player's racer, looking at it from
    /// ahead and to the side, and draws into a texture only while the offer is open. None without a player.
    /// </summary>
    private static RenderTexture? BuildCameraEffect(World world)
    {
        var player = world.FindObjectOfType<Player>();
        if (player == null) return null;
        var texture = new RenderTexture(640, 320, "prop offer");
        // On the body, which carries the racer across the slide, so the racer stays in the middle of the picture.
        var body = player.transform.childCount > 0 ? player.transform.GetChild(0) : player.transform;
        var cameraObject = world.CreateObject(ShowProp.CameraEffectName, body);
        var seat = new Vector3(2.9f, 1.8f, 4.4f);
        cameraObject.transform.localPosition = seat;
        cameraObject.transform.localRotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0, 0.6f, -0.2f) - seat), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 42;
        camera.farClipPlane = 120;
        camera.targetTexture = texture;
        camera.enabled = false;
        return texture;
    }

    /// <summary>The popup host: the "settings" popup opens here (a placeholder until the settings screen registers its own).</summary>
    private static void BuildPopups(Transform canvas, UiManager manager, Pictures p)
    {
        var root = UiFactory.CreateStretched(canvas, "Popups").transform;
        root.gameObject.AddComponent<PopupManager>();
        var popups = root.gameObject.AddComponent<ShopPopManager>();
        root.gameObject.AddComponent<AdManager>();
        manager.shopPopManager = popups;

        var settings = UiFactory.CreateStretched(root, "Settings Popup").transform;
        settings.gameObject.AddComponent<Popup>().id = ShopPopManager.SettingsId;
        Backdrop(settings);
        var window = Decor(settings, "Window", Center, Vector2.Zero, new Vector2(760, 420), p.panel, White);
        Label(window.transform, "Title", "Settings", new Vector2(0, 120), new Vector2(600, 100), 70, White);
        CloseButton(window.transform, new Vector2(760, 420), p).onClick.AddListener(popups.HideSettingUi);
        settings.gameObject.SetActive(false);
    }

    /// <summary>The gear opens the settings, the cart the skin shop, "+2" the prop offer.</summary>
    private static void WireCornerButtons(GameplayPanelControl panel, UiManager manager)
    {
        panel.SettingBtn?.GetComponent<Button>()?.onClick.AddListener(manager.SettingUi);
        panel.ShopBtn?.GetComponent<Button>()?.onClick.AddListener(manager.ShowShopUi);
        panel.AdWatchBtn?.GetComponent<Button>()?.onClick.AddListener(manager.ShopPropEffect);
        panel.PauseBtn?.GetComponent<Button>()?.onClick.AddListener(panel.PauseRace);
    }

    /// <summary>A dim full-screen layer that takes every press meant for what lies below a popup.</summary>
    private static void Backdrop(Transform popup)
    {
        var shade = UiFactory.CreateButton(popup, "Backdrop", Center, Vector2.Zero, Vector2.One, color: new Color(0.02f, 0.04f, 0.10f, 0.55f));
        shade.GetComponent<RectTransform>()!.Stretch();
        shade.transition = Selectable.Transition.None;
    }

    private static Button CloseButton(Transform window, Vector2 windowSize, Pictures p)
    {
        var close = UiFactory.CreateButton(window, "Close Button", Center, new Vector2(windowSize.X / 2 - 20, windowSize.Y / 2 - 20), new Vector2(96, 96), p.circle, color: Fail);
        Decor(close.transform, "Cross", Center, Vector2.Zero, new Vector2(60, 60), p.cross, White);
        return close;
    }
}
