using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Shop;

namespace Chute.Game.Scenes;

/// <summary>
/// The skin shop: the chosen skin on a turntable (drag across it to turn it), the grid of skins for sale with their
/// prices, badges and locks, the Buy button, the coin balance and a close button back to the race. The canvas is laid
/// out at 1920×1080 like the race HUD; in a tall window the preview sits above the grid instead of beside it.
/// </summary>
public static class SkinShopScene
{
    public const string Name = UiManager.SkinShopSceneName;

    /// <summary>Size of one grid entry and the gap between entries, in canvas units.</summary>
    public const float Cell = 250, Gap = 20;

    private const float PreviewWidth = 700, PreviewHeight = 820;
    private const float GridWidth = 1080, GridHeight = 900;
    private const float GridScale = 0.96f;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color White = Color.White;
    private static readonly Color Backdrop = new(0.80f, 0.88f, 0.98f);
    private static readonly Color Lens = new(0.86f, 0.92f, 1f);

    /// <summary>Where the entry pictures are posed, far out of the preview camera's sight.</summary>
    private static readonly Vector3 PictureStage = new(0f, -500f, 0f);

    public static SceneDefinition Definition(Func<SkinModeTable> table) => new(Name, world => Build(world, table()));

    public static void Build(World world, SkinModeTable table)
    {
        // Both cameras draw into pictures on a flat backdrop; the window itself shows only the canvas.
        var rs = world.RenderSettings;
        rs.ambientLight = new Color(0.6f, 0.62f, 0.68f);
        rs.fog = false;
        rs.RefreshEnvironment();

        var sun = world.CreateObject("Directional Light");
        sun.transform.rotation = EulerAngles.ToQuaternion(new Vector3(45f, -35f, 0f));
        sun.AddComponent<Light>().intensity = 0.95f;

        var mgr = BuildTurntable(world, table, out var previewTexture);
        var pictures = SkinPictures.Build(world, table, PictureStage, Lens);

        var canvas = UiFactory.CreateCanvas(world, "Shop Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        var events = UiFactory.CreateEventSystem(world);
        var p = new Pictures();
        var root = canvas.transform;

        var back = UiFactory.CreateStretched(root, "Background").gameObject.AddComponent<Image>();
        back.sprite = SpriteFactory.Gradient(new Color(0.16f, 0.34f, 0.74f), new Color(0.45f, 0.74f, 0.96f));
        back.raycastTarget = false;

        var view = world.CreateObject("Skin List View").AddComponent<SkinListView>();
        view.skinTable = table;
        view.pictures = pictures;

        BuildHeader(root, view, p);
        BuildPreview(root, view, previewTexture, p);
        var rotator = mgr.skinHolder!.gameObject.AddComponent<ModelRotator>();
        rotator.raycaster = canvas.GetComponent<GraphicRaycaster>();
        rotator.eventSystem = events;
        BuildGrid(root, view, p);

        // The keys reach every button: the focus starts on the first skin, and Esc closes the shop.
        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.startIn = root.Find("Grid Panel");
        scope.onCancel.AddListener(root.gameObject.GetComponent<ShopUiMgr>()!.ClsView);

        SoundAndEffects.PlaceSoundmanager(world);
    }

    /// <summary>The pictures the shop shares; each one texture, drawn once per scene.</summary>
    private sealed class Pictures
    {
        public readonly Sprite panel = SpriteFactory.RoundedRect(128, 36, new Color(0.10f, 0.14f, 0.30f, 0.92f), 5, new Color(1f, 1f, 1f, 0.85f));
        public readonly Sprite card = SpriteFactory.RoundedRect(96, 22, White);
        public readonly Sprite pill = SpriteFactory.RoundedRect(96, 44, White);
        public readonly Sprite circle = SpriteFactory.Circle(128);
        public readonly Sprite coin = SpriteFactory.Coin(96);
        public readonly Sprite padlock = SpriteFactory.Lock(128);
        public readonly Sprite check = SpriteFactory.Check(64);
        public readonly Sprite cross = SpriteFactory.Cross(64);
        public readonly Sprite video = SpriteFactory.VideoBadge(96);
        public readonly Sprite cart = SpriteFactory.Cart(96);
    }

    /// <summary>
    /// The preview models, one per skin, on a disc in front of a camera that draws into the preview picture. The
    /// switcher shows the one the player looks at.
    /// </summary>
    private static SkinModeMgr BuildTurntable(World world, SkinModeTable table, out RenderTexture texture)
    {
        var disc = world.CreateObject("Turntable");
        disc.transform.position = new Vector3(0f, -0.12f, 0f);
        disc.AddComponent<MeshRenderer>().mesh = MeshBuilder.Cylinder(1.8f, 0.24f, new Color(0.93f, 0.94f, 0.98f), 48);

        var holder = world.CreateObject("Skin Holder");
        SkinModels.BuildAll(holder.transform, table);
        var mgr = world.CreateObject("Skin Mode Mgr").AddComponent<SkinModeMgr>();
        mgr.skinHolder = holder.transform;
        // A quarter turn shows the model's side and front at once.
        holder.transform.rotation = EulerAngles.ToQuaternion(new Vector3(0f, 215f, 0f));

        texture = new RenderTexture(600, 600, "skin preview");
        var cameraObject = world.CreateObject("Preview Camera");
        cameraObject.transform.position = new Vector3(0f, 2.5f, -5.2f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.45f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.farClipPlane = 40f;
        camera.drawSky = false;
        camera.backgroundColor = Lens;
        camera.targetTexture = texture;
        return mgr;
    }

    private static void BuildHeader(Transform root, SkinListView view, Pictures p)
    {
        var title = Label(root, "Title", "skin shop", TopLeft, new Vector2(60 + 260, -76), new Vector2(520, 110), 76, White);
        title.alignment = TextAnchor.MiddleLeft;

        var wallet = Decor(root, "Wallet", TopRight, new Vector2(-340, -76), new Vector2(300, 100), p.pill, HudLayout.Shade);
        Decor(wallet.transform, "Coin", Center, new Vector2(-100, 0), new Vector2(78, 78), p.coin, White);
        var coins = wallet.gameObject.AddComponent<Coins>();
        coins.coinNumberText = Label(wallet.transform, "Amount", "0", Center, new Vector2(52, 0), new Vector2(190, 90), 54, White);
        coins.coinNumberText.alignment = TextAnchor.MiddleLeft;
        view.coins = coins;

        var shop = root.gameObject.AddComponent<ShopUiMgr>();
        var close = UiFactory.CreateButton(root, "Close Button", TopRight, new Vector2(-100, -76), new Vector2(110, 110), p.circle, color: HudLayout.Fail);
        Decor(close.transform, "Cross", Center, Vector2.Zero, new Vector2(64, 64), p.cross, White);
        close.onClick.AddListener(shop.ClsView);
    }

    /// <summary>The preview picture and the Buy button below it.</summary>
    private static void BuildPreview(Transform root, SkinListView view, RenderTexture texture, Pictures p)
    {
        var panel = Decor(root, "Preview Panel", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PreviewWidth, PreviewHeight), p.panel, White);
        Place(panel.rectTransform, new(new Vector2(0, 0.5f), new Vector2(40 + PreviewWidth / 2, -40)),
            new(new Vector2(0.5f, 1), new Vector2(0, -(150 + PreviewHeight / 2))));

        var picture = UiFactory.CreateRect(panel.transform, "Preview", Center, new Vector2(0, 90), new Vector2(600, 600));
        // A raw image: the rotator turns the model only while the pointer is on it.
        picture.gameObject.AddComponent<RawImage>().texture = texture;
        Label(picture.transform, "Drag Hint", "drag to turn", Center, new Vector2(0, -270), new Vector2(400, 50), 32, HudLayout.Shade.WithAlpha(0.8f));
        view.skinNameText = Label(picture.transform, "Skin Name", "", Center, new Vector2(0, 250), new Vector2(560, 70), 48, HudLayout.Shade.WithAlpha(1));

        var buy = UiFactory.CreateButton(panel.transform, "Buy Button", Center, new Vector2(0, -330), new Vector2(440, 120), p.pill, color: HudLayout.Go);
        var caption = Label(buy.transform, "Caption", "pick a skin", Center, Vector2.Zero, new Vector2(420, 100), 54, White);
        buy.interactable = false;
        // One Buy button: the view binds the purchase to it.
        view.BuyBtn = buy;
        view.BuyClickAd = buy;
        view.BuyText = caption;
    }

    private static void BuildGrid(Transform root, SkinListView view, Pictures p)
    {
        var panel = Decor(root, "Grid Panel", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(GridWidth, GridHeight), p.panel, White);
        Place(panel.rectTransform, new(new Vector2(1, 0.5f), new Vector2(-(40 + GridWidth / 2), -50)),
            new(new Vector2(0.5f, 0), new Vector2(0, 20 + GridHeight / 2)));

        var viewport = UiFactory.CreateStretched(panel.transform, "Viewport", 10);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Transparent, so a drag that starts between entries still scrolls.
        viewport.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport;

        var content = UiFactory.CreateRect(viewport.transform, "Content", TopLeft, Vector2.Zero, new Vector2(0, Cell), new Vector2(0.5f, 1));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, Cell);
        scroll.content = content;

        var grid = UiFactory.CreateStretched(content.transform, "Grid");
        // A little smaller than the panel, so the focus frame round an entry at the edge is not cut by the viewport.
        grid.transform.localScale = new Vector3(GridScale);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(Cell, Cell);
        layout.spacing = new Vector2(Gap, Gap);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = view.itemsPerRow;
        layout.childAlignment = TextAnchor.UpperCenter;

        view.contentParent = grid.transform;
        view.scrollRect = scroll;
        view.buttonPrefab = EntryTemplate(view, p);
    }

    /// <summary>
    /// One grid entry. The view finds its parts by position, so the order of the images below is the contract:
    /// [0] card (the button), [1] highlight, [2] selection mark, [3] picture, [4] video badge, [5] lock veil,
    /// [6] spare, [7] padlock; then the price strip with the first text label, then the entry's own buy mark.
    /// </summary>
    private static Prefab EntryTemplate(SkinListView view, Pictures p) => new("Skin Entry", obj =>
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(Cell, Cell);
        var card = obj.AddComponent<Image>();
        card.sprite = p.card;
        card.type = Image.Type.Sliced;
        card.color = new Color(0.95f, 0.97f, 1f);
        obj.AddComponent<Button>().targetGraphic = card;
        var t = obj.transform;

        Decor(t, "Highlight", Center, Vector2.Zero, new Vector2(Cell, Cell), p.card, HudLayout.Gold);
        Decor(t, "Selected Mark", TopRight, new Vector2(-34, -34), new Vector2(56, 56), p.check, HudLayout.Go);
        var picture = Decor(t, "Picture", Center, Vector2.Zero, new Vector2(Cell - 24, Cell - 24), p.card, new Color(1f, 1f, 1f, 0.35f));
        var thumbnail = UiFactory.CreateStretched(picture.transform, "Thumbnail", 12).gameObject;
        thumbnail.AddComponent<RawImage>().raycastTarget = false;
        thumbnail.SetActive(false);
        Decor(t, "Video Badge", TopLeft, new Vector2(40, -40), new Vector2(64, 64), p.video, White);
        var veil = Decor(t, "Lock Veil", Center, Vector2.Zero, new Vector2(Cell - 24, Cell - 24), p.card, new Color(0.05f, 0.08f, 0.2f, 0.45f));
        veil.type = Image.Type.Sliced;
        Decor(t, "Spare", Center, Vector2.Zero, new Vector2(8, 8), p.card, new Color(0, 0, 0, 0));
        Decor(t, "Padlock", TopRight, new Vector2(-40, -40), new Vector2(60, 60), p.padlock, White);

        var strip = Decor(t, "Price Strip", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(Cell - 40, 52), p.pill, HudLayout.Shade);
        var price = Label(strip.transform, "Price", "0", Center, new Vector2(22, 0), new Vector2(150, 50), 38, White);
        price.alignment = TextAnchor.MiddleLeft;
        Decor(strip.transform, "Coin", Center, new Vector2(-72, 0), new Vector2(40, 40), p.coin, White);

        var mark = UiFactory.CreateButton(t, "Buy Mark", TopRight, new Vector2(-40, -40), new Vector2(72, 72), p.circle, color: HudLayout.Go);
        Decor(mark.transform, "Cart", Center, Vector2.Zero, new Vector2(46, 46), p.cart, White);
        mark.onClick.AddListener(view.BuySkin);
    });

    private static void Place(RectTransform target, OrientationLayout.Placement wide, OrientationLayout.Placement tall)
    {
        var layout = target.gameObject.AddComponent<OrientationLayout>();
        layout.target = target;
        layout.wide = wide;
        layout.tall = tall;
    }

    private static Image Decor(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, anchor, position, size, sprite, color);
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var label = UiFactory.CreateText(parent, name, text, anchor, position, size, fontSize, color);
        label.raycastTarget = false;
        return label;
    }
}
