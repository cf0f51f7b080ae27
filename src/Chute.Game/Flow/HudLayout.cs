using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Builds a race scene's canvas: the full-screen input area that starts the level, the in-race panel with its corner
/// elements, hand tutorial and countdown, and the level-end panel with its coin fly-in. The canvas is laid out at
/// 1920×1080 and scaled to the window by the mean of width and height, so a portrait window gets a 1080×1920 canvas
/// whose elements are as big on screen as in landscape; every corner element sits within reach of its slide-out.
/// </summary>
public static partial class HudLayout
{
    /// <summary>
    /// Translucent backing for pills and round buttons. Text that uses this colour goes through
    /// WithAlpha(1), otherwise it would be 28% see-through on its white or gold disc.
    /// </summary>
    public static readonly Color Shade = new(0.06f, 0.09f, 0.22f, 0.72f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color Go = new(0.20f, 0.72f, 0.32f);
    public static readonly Color Double = new(1f, 0.52f, 0.10f);
    public static readonly Color Fail = new(0.86f, 0.22f, 0.24f);
    /// <summary>
    /// Used as a tint, white leaves a sprite's own colours as painted; used as a paint colour, it
    /// leaves the sprite free to take a tint later.
    /// </summary>
    private static readonly Color White = Color.White;

    /// <summary>
    /// Anchors are fractions of the parent's rectangle with (0, 0) at the bottom left. Offsets from
    /// a top anchor are therefore negative to move down, and offsets from a bottom anchor positive
    /// to move up.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    // Painting the pictures is a good share of a level load's work and garbage (the three banners alone are some
    // 800 KB of pixels). Nothing in them depends on the world and nothing paints over them once made, so every HUD
    // of the process shares one set: a fresh world's first level paints none.
    private static readonly Lazy<Pictures> s_pictures = new(static () => new Pictures());

    /// <summary>The pictures the HUD shares; each is a texture, painted once per process and never changed.</summary>
    private sealed class Pictures
    {
        /// <summary>
        /// Painted white so that one texture serves many looks: the image colour turns it into a
        /// Shade backing, the Gold progress fill, the Go and Double pay buttons or the Fail badge.
        /// </summary>
        public readonly Sprite pill = SpriteFactory.RoundedRect(96, 44, White);
        public readonly Sprite circle = SpriteFactory.Circle(128);
        public readonly Sprite coin = SpriteFactory.Coin(96);
        public readonly Sprite hand = SpriteFactory.Hand(160);
        public readonly Sprite gear = SpriteFactory.Gear(96);
        public readonly Sprite cart = SpriteFactory.Cart(96);
        public readonly Sprite video = SpriteFactory.VideoBadge(96);
        public readonly Sprite flame = SpriteFactory.BoostFlame(96);
        public readonly Sprite left = SpriteFactory.Arrow(SpriteFactory.ArrowDirection.Left, 64);
        public readonly Sprite right = SpriteFactory.Arrow(SpriteFactory.ArrowDirection.Right, 64);
        public readonly Sprite banner = SpriteFactory.RoundedRect(256, 120, White, 24, new Color(1f, 1f, 1f, 0.9f));
        /// <summary>
        /// Unlike the pill, the two outcome banners carry their own colours, so the images that
        /// show them are tinted white. Another tint would discolour both the fill and the border.
        /// </summary>
        public readonly Sprite completeBanner = SpriteFactory.RoundedRect(256, 120, new Color(0.16f, 0.55f, 0.95f), 24, Gold);
        public readonly Sprite failBanner = SpriteFactory.RoundedRect(256, 120, new Color(0.55f, 0.16f, 0.22f), 24, new Color(0.95f, 0.55f, 0.5f));
        public readonly Sprite ring = SpriteFactory.Ring(160, 18);
        public readonly Sprite crown = SpriteFactory.Crown(128);
        public readonly Sprite cross = SpriteFactory.Cross(64);
        public readonly Sprite row = SpriteFactory.RoundedRect(96, 30, Shade);
        public readonly Sprite playerRow = SpriteFactory.RoundedRect(96, 30, new Color(0.16f, 0.62f, 0.30f, 0.92f), 4, new Color(0.75f, 1f, 0.75f));
        public readonly Sprite panel = SpriteFactory.RoundedRect(128, 36, new Color(0.10f, 0.14f, 0.30f, 0.96f), 5, new Color(1f, 1f, 1f, 0.85f));
    }

    public static GameCanvasControl Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        UiFactory.CreateEventSystem(world);
        var pictures = s_pictures.Value;

        var control = canvas.gameObject.AddComponent<GameCanvasControl>();
        BuildInputArea(canvas.transform, control);
        var panel = BuildGameplayPanel(canvas.transform, pictures);
        control.gameplayPanelControl = panel;
        // The race read-outs sit below the level-end panel, the results and popups above it.
        var hud = BuildRaceHud(canvas.transform, panel, pictures);
        control.gameOverPanelControl = BuildGameOverPanel(canvas.transform, pictures);
        BuildResults(canvas.transform, hud, pictures);
        BuildPropOffer(world, canvas.transform, hud, pictures);
        BuildPopups(canvas.transform, hud, pictures);
        WireCornerButtons(panel, hud);
        BuildToast(canvas);
        return control;
    }

    /// <summary>The toast service on the canvas (its messages land in front of everything) and the notice that uses it.</summary>
    private static void BuildToast(Canvas canvas)
    {
        // The component goes on the canvas object itself, and its prefab and canvas are both set
        // before the notice that relies on it is added.
        var toast = canvas.gameObject.AddComponent<Toast>();
        toast.toastPrefab = Toast.CreateDefaultPrefab();
        toast.canvas = canvas;
        canvas.gameObject.AddComponent<SaveProblemNotice>();
    }

    /// <summary>Behind everything: a press anywhere that no button takes starts the level.</summary>
    private static void BuildInputArea(Transform canvas, GameCanvasControl control)
    {
        var area = UiFactory.CreateStretched(canvas, "Touch Area");
        // The image is fully transparent but still gives the area a surface to press. Its
        // raycastTarget is left as created; clearing it, as Decor does, would stop presses from
        // reaching the trigger below.
        area.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        // Press and release are reported separately, so the control also learns when a touch is
        // withdrawn.
        trigger.pointerDown.AddListener(control.OnTouched);
        trigger.pointerUp.AddListener(control.OnTouchedWithdraw);
    }

    // ---- In-race panel ---------------------------------------------------------------------------

    private static GameplayPanelControl BuildGameplayPanel(Transform canvas, Pictures p)
    {
        var root = UiFactory.CreateStretched(canvas, "Gameplay Panel").transform;
        var panel = root.gameObject.AddComponent<GameplayPanelControl>();
        panel.useLevelNumber = true;
        // The race HUD manager fills the bar.
        panel.useProgressBar = true;
        panel.useTapControlTutorial = false;
        panel.useHandSliderTutorial = true;

        // The pill is created before the number at the same position, so the text is drawn on top
        // of it. Swapping the two lines would put the shade over the text.
        panel.levelNumberbg = Decor(root, "Level Pill", Top, new Vector2(0, -80), new Vector2(380, 104), p.pill, Shade).gameObject;
        panel.levelNumberText = Label(root, "Level Number", "level", Top, new Vector2(0, -80), new Vector2(360, 96), 62, White);

        var bar = Decor(root, "Progress Bar", Top, new Vector2(0, -168), new Vector2(560, 34), p.pill, Shade);
        panel.progressBar = bar.gameObject;
        // The fill is 544×20 inside a 560×34 bar, which leaves a rim of 8 units at each end and 7
        // above and below.
        var fill = Decor(bar.transform, "Fill", Center, Vector2.Zero, new Vector2(544, 20), p.pill, Gold);
        // The fill amount only has an effect on an image of the Filled type. At 0 the bar starts
        // empty, and the fill keeps its full size while the amount decides how much of it is
        // drawn.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        panel.progressFillBar = fill;

        // The panel is given the rectangles of its corner elements, not the buttons, since it
        // moves them. The shop button sits 150 units below this one; both are 132 high, so 18
        // units stay free between them.
        panel.SettingBtn = RoundButton(root, "Setting Button", TopLeft, new Vector2(96, -96), p.circle, p.gear).rectTransform;
        panel.ShopBtn = RoundButton(root, "Shop Button", TopLeft, new Vector2(96, -246), p.circle, p.cart).rectTransform;
        panel.AdWatchBtn = BuildWatchButton(root, p).rectTransform;
        panel.PauseBtn = BuildPauseButton(root, p).rectTransform;
        panel.LevelProgressPanel = BuildLevelProgressPanel(root, p);

        // The prompt strip carries the start line; the hand swipes above it.
        var strip = Decor(root, "Prompt Strip", Bottom, new Vector2(0, 290), new Vector2(980, 150), p.pill, Shade);
        BuildPromptStrip(strip.transform);
        panel.tapToPlaybg = strip.gameObject;
        panel.tapToPlayText = Label(root, "Tap To Play", "press to start", Bottom, new Vector2(0, 430), new Vector2(900, 90), 64, White);
        panel.handTutorialControl = BuildHand(root, p);

        BuildTimer(root, p);
        return panel;
    }

    /// <summary>
    /// Both lines are centred on the strip, which is 150 high, so they must stay within 75 units of
    /// its middle. The caption covers -9 to 61 and the hint -61 to -11, so they don't overlap.
    /// </summary>
    private static void BuildPromptStrip(Transform strip)
    {
        Label(strip, "Caption", "drag to steer, press to start", new Vector2(0, 26), new Vector2(940, 70), 54, White);
        Label(strip, "Controls Hint", "mouse drag or A / D - ride over the rim to fly", new Vector2(0, -36), new Vector2(940, 50), 32, new Color(1f, 1f, 1f, 0.85f));
    }

    /// <summary>
    /// Builds the face as the button and the icon as decoration on top, so a press on the icon
    /// still reaches the button. It returns the face's image because callers need its rectangle; no
    /// click handler is attached here.
    /// </summary>
    private static Image RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, Sprite face, Sprite icon)
    {
        var button = UiFactory.CreateButton(parent, name, anchor, position, new Vector2(132, 132), face, color: Shade);
        var image = button.GetComponent<Image>()!;
        Decor(image.transform, "Icon", Center, Vector2.Zero, new Vector2(84, 84), icon, White);
        return image;
    }

    /// <summary>A round button with the two bars of a pause sign, below the place once the race is on (the cart's corner before the start).</summary>
    private static Image BuildPauseButton(Transform parent, Pictures p)
    {
        var button = UiFactory.CreateButton(parent, "Pause Button", TopLeft, new Vector2(96, -246), new Vector2(132, 132), p.circle, color: Shade);
        var image = button.GetComponent<Image>()!;
        // Each bar is 22 wide and centred 17 from the middle, so it covers 6 to 28 on its side and
        // a gap of 12 remains between the two.
        Decor(image.transform, "Left Bar", Center, new Vector2(-17, 0), new Vector2(22, 66), p.pill, White);
        Decor(image.transform, "Right Bar", Center, new Vector2(17, 0), new Vector2(22, 66), p.pill, White);
        return image;
    }

    /// <summary>The video-reward button: a watch badge over the boost it offers.</summary>
    private static Image BuildWatchButton(Transform parent, Pictures p)
    {
        var button = UiFactory.CreateButton(parent, "Watch Button", TopRight, new Vector2(-170, -96), new Vector2(270, 116), p.pill, color: Shade);
        var image = button.GetComponent<Image>()!;
        // The three parts share a face 270 wide, which reaches 135 to each side: the video badge
        // covers -123 to -37, the flame -35 to 35 and the amount 33 to 123. A longer amount text
        // would need a wider button.
        Decor(image.transform, "Video", Center, new Vector2(-80, 0), new Vector2(86, 86), p.video, White);
        Decor(image.transform, "Boost", Center, new Vector2(0, 0), new Vector2(70, 70), p.flame, White);
        Label(image.transform, "Amount", "+2", new Vector2(78, 0), new Vector2(90, 80), 52, Gold);
        return image;
    }

    /// <summary>Five stops of the level route at the foot of the screen, this level's stop in the middle.</summary>
    private static RectTransform BuildLevelProgressPanel(Transform parent, Pictures p)
    {
        var back = Decor(parent, "Level Progress Panel", Bottom, new Vector2(0, 100), new Vector2(640, 124), p.pill, Shade);
        var route = back.gameObject.AddComponent<LevelRoute>();
        Decor(back.transform, "Track", Center, Vector2.Zero, new Vector2(520, 10), p.pill, new Color(1f, 1f, 1f, 0.35f));
        for (int i = 0; i < LevelRoute.Stops; i++)
        {
            // The integer division gives the index of the middle stop. With five stops it is 2, so
            // x runs -240, -120, 0, 120, 240 and the middle stop lands on the panel's centre. An
            // even number of stops would sit off centre.
            float x = (i - LevelRoute.Stops / 2) * 120f;
            var dot = Decor(back.transform, "Stop " + i, Center, new Vector2(x, 0), new Vector2(64, 64), p.circle, White);
            // The dot and its label are stored under the same index, so entry i of both arrays
            // describes one stop. Both arrays must already have room for LevelRoute.Stops entries.
            route.dots[i] = dot;
            route.labels[i] = Label(dot.transform, "Number", "", Vector2.Zero, new Vector2(64, 64), 30, Shade.WithAlpha(1));
        }
        return back.rectTransform;
    }

    private static HandTutorialControl BuildHand(Transform parent, Pictures p)
    {
        var rt = UiFactory.CreateRect(parent, "Hand Tutorial", Bottom, new Vector2(0, 640), new Vector2(420, 200));
        var tutorial = rt.gameObject.AddComponent<HandTutorialControl>();
        var slider = Decor(rt.transform, "Hand Slider", Center, new Vector2(0, 40), new Vector2(340, 22), p.pill, new Color(1f, 1f, 1f, 0.7f));
        // The track reaches 170 to each side and the arrows, 52 wide, start at 174, so they stand
        // just clear of its ends. As children of the track they move and hide with it.
        Decor(slider.transform, "Left", Center, new Vector2(-200, 0), new Vector2(52, 52), p.left, White);
        Decor(slider.transform, "Right", Center, new Vector2(200, 0), new Vector2(52, 52), p.right, White);
        tutorial.HandSlider = slider;
        // The fingertip is the hand's pivot, so it rides the track and the hand swings about it.
        var hand = Decor(rt.transform, "Hand", Center, new Vector2(0, 40), new Vector2(150, 150), p.hand, White);
        // On the 150-unit picture this pivot is 60 from the left edge and 129 from the bottom. It
        // has to match where the fingertip is painted; a changed hand picture needs a new pivot.
        hand.rectTransform.pivot = new Vector2(0.4f, 0.86f);
        tutorial.Hand = hand;
        // Switched off at the root after the parts are built. The track and hand stay active in
        // themselves, so activating the root brings back the whole tutorial at once.
        rt.gameObject.SetActive(false);
        return tutorial;
    }

    private static void BuildTimer(Transform parent, Pictures p)
    {
        // The countdown hides its number and disc, never itself: it must go on counting while they are hidden.
        var holder = UiFactory.CreateRect(parent, "Countdown", Center, new Vector2(0, 230), new Vector2(560, 260));
        var timer = holder.gameObject.AddComponent<Timer>();
        // The disc comes before the number so that the number is drawn over it. The number's box
        // is 560 wide against the disc's 250, so wide text is not held to the disc's width.
        timer.bg = Decor(holder.transform, "Disc", Center, Vector2.Zero, new Vector2(250, 250), p.circle, Shade).gameObject;
        timer.counter = Label(holder.transform, "Number", "", Vector2.Zero, new Vector2(560, 240), 150, Gold);
    }

    // ---- Level-end panel -------------------------------------------------------------------------

    private static GameOverPanelControl BuildGameOverPanel(Transform canvas, Pictures p)
    {
        var root = UiFactory.CreateStretched(canvas, "Game Over Panel").transform;
        var panel = root.gameObject.AddComponent<GameOverPanelControl>();
        // One banner serves both outcomes (its picture changes), so the result and the place show either way.
        panel.useFailBanner = false;

        var bg = root.gameObject.AddComponent<Image>();
        // The colour is read from the panel component, so the background starts with the value the
        // panel itself works with and there is no second copy to keep in step.
        bg.color = panel.BGColor;
        panel.BGImage = bg;

        // Created at 1×1 and then stretched over the whole panel, so a press on any free spot
        // counts as next. It is made before the wallet, banner and pay buttons, which leaves those
        // in front of it and lets the pay buttons take their own presses.
        var hidden = UiFactory.CreateButton(root, "Hidden Next Button", Center, Vector2.Zero, Vector2.One, color: new Color(0, 0, 0, 0));
        hidden.GetComponent<RectTransform>()!.Stretch();
        hidden.onClick.AddListener(panel.OnNextButtonPressed);
        panel.HiddenNextButton = hidden.gameObject;

        var wallet = Decor(root, "Wallet", TopRight, new Vector2(-190, -84), new Vector2(300, 100), p.pill, Shade);
        var walletIcon = Decor(wallet.transform, "Coin", Center, new Vector2(-100, 0), new Vector2(78, 78), p.coin, White);
        var coins = wallet.gameObject.AddComponent<Coins>();
        coins.coinNumberText = Label(wallet.transform, "Amount", "0", new Vector2(52, 0), new Vector2(190, 90), 54, White);
        // Aligned left so that the number starts at a fixed distance from the coin and grows to
        // the right. The coin ends at -61 and the text box starts at -43.
        coins.coinNumberText.alignment = TextAnchor.MiddleLeft;
        panel.coinstext = coins;

        BuildBanner(root, panel, p);

        // A label lets presses through, so pressing these words hits the full-screen next button
        // behind them.
        panel.tapToNextText = Label(root, "Tap To Next", "", Bottom, new Vector2(0, 110), new Vector2(900, 80), 50, White);

        var doubleButton = PayButton(root, "Double Button", new Vector2(0, -90), new Vector2(480, 140), Double, p, out var doubleLabel);
        doubleButton.onClick.AddListener(panel.OnDoubleButtonPressed);
        // Anchored to the button's own corner, so it stays there if the button is resized. As
        // decoration it doesn't block the part of the button it covers.
        var badge = Decor(doubleButton.transform, "Badge", TopRight, new Vector2(-4, -4), new Vector2(96, 72), p.pill, Fail);
        Label(badge.transform, "Times", "x2", Vector2.Zero, new Vector2(96, 72), 44, White);
        panel.doubleButton = doubleButton;
        panel.doubleRewardText = doubleLabel;

        var next = PayButton(root, "Next Button", new Vector2(0, -260), new Vector2(420, 130), Go, p, out var nextLabel);
        // The same handler as the hidden full-screen button, so both ways of going on behave
        // alike.
        next.onClick.AddListener(panel.OnNextButtonPressed);
        panel.NextButton = next;
        // The keys work the panel too; the doubled reward is the first choice when it is offered.
        root.gameObject.AddComponent<FocusScope>().firstSelected = doubleButton;
        panel.rewardText = nextLabel;
        // Found by name, so it depends on PayButton calling its icon "Coin". Renaming it there
        // would leave this field null without an error.
        panel.rewardIcon = next.transform.Find("Coin")?.gameObject;

        panel.FailBanner = BuildFailBanner(root, p);
        // Comes after the next button and the wallet because it takes both as the ends of the
        // flight. Being built last in the panel also puts the flying coins in front of the rest of
        // it.
        panel.Coinflys = BuildCoinFly(root, p, next.transform, walletIcon.transform);
        return panel;
    }

    /// <summary>The state banner is drawn at 1 / 0.22 of its shown size and shrinks onto the screen.</summary>
    private static void BuildBanner(Transform parent, GameOverPanelControl panel, Pictures p)
    {
        // Each offset, size and font size in this method is multiplied by k, so at BannerScale the
        // numbers written here are the ones seen on screen. At 0.22 the banner is built about 4091
        // units wide and shows as 900. A child added without k would end up at 22% of its intended
        // size.
        float k = 1f / panel.BannerScale;
        var banner = UiFactory.CreateImage(parent, "Level State Panel", Center, new Vector2(0, 220), new Vector2(900, 300) * k, p.completeBanner, White);
        banner.raycastTarget = false;
        panel.LevelStatePanel = banner;
        // The panel receives both pictures so that it can change the sprite of this one banner to
        // suit the outcome.
        panel.CompleteBannerSprite = p.completeBanner;
        panel.FailBannerSprite = p.failBanner;
        // The cast drops the fraction: 92 / 0.22 is 418.18, so the font size becomes 418, which
        // still shows as about 92.
        panel.LevelStateText = Label(banner.transform, "Level State", "", new Vector2(-90, 0) * k, new Vector2(620, 280) * k, (int)(92 * k), White);
        panel.LevelStateText.lineSpacing = 0.95f;

        var medal = Decor(banner.transform, "Rank", Center, new Vector2(300, 0) * k, new Vector2(200, 200) * k, p.circle, Gold);
        Label(medal.transform, "Caption", "place", new Vector2(0, 56) * k, new Vector2(180, 50) * k, (int)(34 * k), Shade.WithAlpha(1));
        panel.Ranknumtxt = Label(medal.transform, "Number", "", new Vector2(0, -14) * k, new Vector2(180, 130) * k, (int)(110 * k), Shade.WithAlpha(1));
    }

    /// <summary>
    /// The label starts empty and is handed back through the out parameter, so the caller can give
    /// it to the panel as the text to fill in.
    /// </summary>
    private static Button PayButton(Transform parent, string name, Vector2 position, Vector2 size, Color color, Pictures p, out Text label)
    {
        var button = UiFactory.CreateButton(parent, name, Center, position, size, p.pill, color: color);
        // Measured from the left edge so that the coin's centre stays 78 units in at any width: x
        // is -162 on a button 480 wide and -132 on one 420 wide. The label's width follows the
        // button too, always 160 less.
        Decor(button.transform, "Coin", Center, new Vector2(-size.X * 0.5f + 78, 0), new Vector2(84, 84), p.coin, White);
        label = Label(button.transform, "Amount", "", new Vector2(24, 0), new Vector2(size.X - 160, size.Y - 20), 64, White);
        return button;
    }

    /// <summary>
    /// Takes the same place and size as the state banner, so only one of the two should be visible
    /// at a time; the panel's useFailBanner flag is set to false for this layout.
    /// </summary>
    private static SceneObject BuildFailBanner(Transform parent, Pictures p)
    {
        var banner = Decor(parent, "Fail Banner", Center, new Vector2(0, 220), new Vector2(900, 300), p.failBanner, White);
        Label(banner.transform, "Text", "level \n failed!", Vector2.Zero, new Vector2(860, 280), 92, White);
        return banner.gameObject;
    }

    private static CoinFlyEffect BuildCoinFly(Transform parent, Pictures p, Transform from, Transform to)
    {
        var rt = UiFactory.CreateStretched(parent, "Coin Fly");
        var effect = rt.gameObject.AddComponent<CoinFlyEffect>();
        // The coins start at the button that pays out and end at the wallet's icon. These are
        // transforms, not positions, so the effect can read where the two are when it runs.
        effect.spawnPoint = from;
        effect.target = to;
        // Canvas units: a burst the width of the pay button.
        effect.scatterRadius = 140f;
        // Copied to a local so that the prefab's callback captures just this sprite and not the
        // whole picture set.
        var coin = p.coin;
        effect.coinPrefab = new Prefab("Flying Coin", obj =>
        {
            var coinRect = obj.AddComponent<RectTransform>();
            coinRect.sizeDelta = new Vector2(76, 76);
            var image = obj.AddComponent<Image>();
            image.sprite = coin;
            // Coins in flight cross the buttons, so they must let presses through.
            image.raycastTarget = false;
        });
        return effect;
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    /// <summary>An image that only decorates: presses pass through it to the input area or the button below.</summary>
    private static Image Decor(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, anchor, position, size, sprite, color);
        image.raycastTarget = false;
        return image;
    }

    private static Image Decor(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color) =>
        Decor(parent.transform, name, anchor, position, size, sprite, color);

    /// <summary>
    /// Leaving out the anchor centres the label on its parent. The overloads differ by the number
    /// of vectors: two mean position and size, three mean anchor, position and size.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, Color color) =>
        Label(parent, name, text, Center, position, size, fontSize, color);

    private static Text Label(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color) =>
        Label(parent.transform, name, text, anchor, position, size, fontSize, color);

    /// <summary>
    /// The other Label overloads end here, so this is the one place that lets presses pass through
    /// the text. Without it, a caption would take the press meant for the button under it.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var label = UiFactory.CreateText(parent, name, text, anchor, position, size, fontSize, color);
        label.raycastTarget = false;
        return label;
    }
}
