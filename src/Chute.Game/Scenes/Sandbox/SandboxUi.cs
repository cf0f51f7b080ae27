/*
 * Builds the sandbox's canvas in code and wires its buttons to the sounds, the popup manager and
 * the camera's speed effect. Build makes the canvas, its SandboxLayout and one shared sprite, then
 * passes them to a builder for each panel. Each builder makes a card, registers it with the layout
 * in a wide and a tall placement, and fills it with children placed relative to the card. A card
 * has no useful position of its own until the layout's Update applies one of the two.
 */
using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// The sandbox's canvas: a panel of buttons (a click sound, a popup, the speed effect), gauges that fill, a scroll
/// view with a grid of tiles, and a live picture from a camera that films the rider. Every panel shares one rounded
/// sprite, tinted, so the renderer can draw runs of them in one batch.
/// </summary>
public static class SandboxUi
{
    /// <summary>
    /// Joins the button to the popup: ShowPopup is called with it and the Popup component carries
    /// it as its id.
    /// </summary>
    public const string PopupId = "info";

    /// <summary>The face of the sound button; it appears nowhere else, so a screenshot can find the UI by it.</summary>
    public static readonly Color SoundButtonColor = new(0.55f, 0.95f, 0.10f);

    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.14f);
    private static readonly Color TitleColor = new(1f, 1f, 1f);
    private static readonly Color DarkText = new(0.08f, 0.12f, 0.04f);
    private static readonly Color TrackColor = new(0.18f, 0.21f, 0.30f);

    /// <summary>
    /// Used as anchor and pivot, with y running upwards: 1 is the top edge, so offsets down from it
    /// are negative.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Builds the canvas; <paramref name="preview"/> is the texture the rider camera draws into.</summary>
    public static Canvas Build(World world, SandboxSounds sounds, MotionBlur speedEffect, RenderTexture preview)
    {
        UiFactory.CreateEventSystem(world);
        var canvas = UiFactory.CreateCanvas(world, "Sandbox Canvas");
        var root = canvas.transform;
        // Needed before any card is built, since each builder registers its card here. It sits on
        // the canvas object and so runs whichever panels are hidden.
        var layout = canvas.gameObject.AddComponent<SandboxLayout>();
        var panel = SpriteFactory.RoundedRect(64, 22);

        // Made before the panels because the "Open popup" button needs the manager. That also puts
        // it beneath them, hence the reordering at the end.
        var popups = UiFactory.CreateStretched(root, "Popups");
        var manager = popups.gameObject.AddComponent<PopupManager>();

        BuildControls(root, layout, panel, sounds, speedEffect, manager);
        BuildGauges(root, layout, panel);
        BuildScrollView(root, layout, panel, sounds);
        BuildPreview(root, layout, panel, preview);
        BuildPopup(popups.transform, layout, panel, sounds, manager);
        // Popups cover the panels built before them.
        popups.transform.SetAsLastSibling();
        return canvas;
    }

    private static void BuildControls(Transform root, SandboxLayout layout, Sprite panel, SandboxSounds sounds, MotionBlur speedEffect, PopupManager popups)
    {
        var card = Card(root, "Controls", panel, new Vector2(440, 370), "Controls");
        // Wide, then tall. Tall cards are 1.6 times larger: this one becomes 704 wide and the
        // gauges 736, which with two 40 margins takes 1520 of the canvas's 1920. Check that sum,
        // and the card below in the wide layout, before enlarging any card.
        layout.Add(card, new(new(0, 1), new(0, 1), new(40, -215)), new(new(0, 1), new(0, 1), new(40, -400), 1.6f));

        // Buttons are 76 tall and start 90 apart, which leaves gaps of 14; the third ends at 342
        // in a card 370 high.
        var sound = Button(card.transform, panel, "Click sound", -86, SoundButtonColor, DarkText);
        sound.onClick.AddListener(sounds.PlayClick);

        var popup = Button(card.transform, panel, "Open popup", -176, new Color(0.22f, 0.46f, 0.96f), TitleColor);
        popup.onClick.AddListener(() =>
        {
            sounds.PlayClick();
            popups.ShowPopup(PopupId);
        });

        var speed = Button(card.transform, panel, "Speed lines: off", -266, new Color(0.58f, 0.32f, 0.92f), TitleColor);
        var speedLabel = speed.GetComponentInChildren<Text>()!;
        speed.onClick.AddListener(() =>
        {
            sounds.PlayClick();
            // The component itself holds the state, and the caption is read back from it, so the
            // two stay in step after each click.
            speedEffect.enabled = !speedEffect.enabled;
            speedLabel.text = speedEffect.enabled ? "Speed lines: on" : "Speed lines: off";
        });
    }

    private static void BuildGauges(Transform root, SandboxLayout layout, Sprite panel)
    {
        var card = Card(root, "Gauges", panel, new Vector2(460, 300), "Gauges");
        layout.Add(card, new(new(1, 1), new(1, 1), new(-40, -40)), new(new(1, 1), new(1, 1), new(-40, -400), 1.6f));

        var ringSprite = SpriteFactory.Ring(128, 18);
        UiFactory.CreateImage(card.transform, "Ring Track", new Vector2(0, 0.5f), new Vector2(125, -25), new Vector2(180, 180), ringSprite, TrackColor);
        // Same anchor, offset, size and sprite as the track, so the filled part lies exactly over
        // it.
        var ring = UiFactory.CreateImage(card.transform, "Ring", new Vector2(0, 0.5f), new Vector2(125, -25), new Vector2(180, 180), ringSprite, new Color(1f, 0.72f, 0.16f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        // Origin360 belongs to the Radial360 method chosen above; another fill method would need
        // its own origin value.
        ring.fillOrigin = (int)Image.Origin360.Top;
        var percent = UiFactory.CreateText(card.transform, "Ring Percent", "0%", new Vector2(0, 0.5f), new Vector2(125, -25), new Vector2(150, 60), 38, TitleColor);

        UiFactory.CreateText(card.transform, "Bar Label", "Boost", new Vector2(0, 0.5f), new Vector2(330, 20), new Vector2(200, 50), 34, TitleColor);
        var track = UiFactory.CreateImage(card.transform, "Bar Track", new Vector2(0, 0.5f), new Vector2(330, -35), new Vector2(200, 40), panel, TrackColor);
        var bar = UiFactory.CreateImage(track.transform, "Bar Fill", Middle, Vector2.Zero, Vector2.Zero, null, new Color(0.25f, 0.85f, 1f));
        // Sets the real size, replacing the zero one given above: the track's area less a margin
        // of 5, or 190 by 30, so the track shows as a border.
        bar.rectTransform.Stretch(5);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;

        // Added last, when the bar, the ring and the percentage it is given all exist.
        var animator = card.gameObject.AddComponent<FillAnimator>();
        animator.bar = bar;
        animator.ring = ring;
        animator.ringLabel = percent;
    }

    private static void BuildScrollView(Transform root, SandboxLayout layout, Sprite panel, SandboxSounds sounds)
    {
        var card = Card(root, "Skins", panel, new Vector2(520, 470), "Skins");
        layout.Add(card, new(new(1, 0), new(1, 0), new(-40, 160)), new(new(1, 0), new(1, 0), new(-40, 200), 1.6f));

        var view = UiFactory.CreateRect(card.transform, "Viewport", Top, new Vector2(0, -75), new Vector2(480, 375), pivot: Top);
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
        // Clips the tiles to the viewport, as the content is much taller than the 375 shown.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        const int items = 18, columns = 3;
        var cell = new Vector2(140, 140);
        var spacing = new Vector2(12, 12);
        // Padding, rows and the gaps between them: 24 + 6 × 140 + 5 × 12 = 924. The division is
        // between integers, so keep items a multiple of columns, or the last part row isn't
        // counted.
        float height = 12 * 2 + items / columns * cell.Y + (items / columns - 1) * spacing.Y;
        var content = UiFactory.CreateRect(view.transform, "Content", Top, Vector2.Zero, new Vector2(480, height), pivot: Top);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        // The sides make the width come out exactly: 18 + 3 × 140 + 2 × 12 + 18 = 480. The top and
        // bottom 12 are the 12 * 2 in the height above.
        grid.padding = new RectOffset(18, 18, 12, 12);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        scroll.content = content;

        for (int i = 0; i < items; i++)
        {
            // Divides by the count, not the count less one, so the last tile stops at 17/18 and
            // doesn't repeat the first one's colour.
            var tint = Hue(i / (float)items);
            // Position zero will do because the grid places the tiles. The caption is null since
            // the number is added separately below.
            var tile = UiFactory.CreateButton(content.transform, "Skin " + (i + 1), Middle, Vector2.Zero, cell, panel, null, tint);
            var label = UiFactory.CreateText(tile.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Middle, Vector2.Zero, cell, 52, DarkText);
            label.rectTransform.Stretch();
            // Lets the pointer through to the tile, which the stretched label covers completely.
            label.raycastTarget = false;
            tile.onClick.AddListener(sounds.PlayClick);
        }
        // Start part-way down, so the top row shows cut by the viewport's edge.
        content.anchoredPosition = new Vector2(0, 70);
    }

    private static void BuildPreview(Transform root, SandboxLayout layout, Sprite panel, RenderTexture preview)
    {
        var card = Card(root, "Rider Cam", panel, new Vector2(300, 300), "Rider cam");
        layout.Add(card, new(new(0, 0), new(0, 0), new(40, 160)), new(new(0, 0), new(0, 0), new(40, 200), 1.6f));
        // Starts 66 below the card's top, under the title, and ends at 282 of 300. Keep it square
        // to match the rider camera's texture.
        var picture = UiFactory.CreateRect(card.transform, "Picture", Top, new Vector2(0, -66), new Vector2(216, 216), pivot: Top);
        picture.gameObject.AddComponent<RawImage>().texture = preview;
    }

    private static void BuildPopup(Transform popups, SandboxLayout layout, Sprite panel, SandboxSounds sounds, PopupManager manager)
    {
        var popupRect = UiFactory.CreateStretched(popups, "Info Popup");
        // A dark veil over the whole canvas, drawn behind the popup's card.
        popupRect.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        popupRect.gameObject.AddComponent<Popup>().id = PopupId;

        var card = Card(popupRect.transform, "Popup Card", panel, new Vector2(860, 440), "A popup", opacity: 0.97f);
        // Centred in both shapes; only the scale changes, and at 1.6 the card is 1376 wide. It is
        // placed even while the popup is hidden.
        layout.Add(card, new(Middle, Middle, Vector2.Zero), new(Middle, Middle, Vector2.Zero, 1.6f));
        var body = UiFactory.CreateText(card.transform, "Body", "Shown by the popup manager.\nClose it to get back to the sandbox.", Top, new Vector2(0, -150), new Vector2(780, 130), 40, TitleColor);
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = 20;
        body.resizeTextMaxSize = 40;
        var close = Button(card.transform, panel, "Close", -320, new Color(0.95f, 0.36f, 0.30f), TitleColor);
        close.onClick.AddListener(() =>
        {
            sounds.PlayClick();
            manager.CloseActivePopup();
        });
        // Starts hidden, once its contents and listeners are in place, until the manager shows it.
        popupRect.gameObject.SetActive(false);
    }

    /// <summary>A soft colour round the colour wheel, 0 … 1.</summary>
    private static Color Hue(float h)
    {
        // One curve read a third of a turn apart for each channel. Here 0 is green, 1/3 blue and
        // 2/3 red, so the tiles start green, not red.
        float r = Channel(h + 1f / 3f), g = Channel(h), b = Channel(h - 1f / 3f);
        // Squeezes each channel into 0.45 to 0.95, which keeps the tiles pale enough for their
        // dark numbers.
        return new Color(0.45f + 0.5f * r, 0.45f + 0.5f * g, 0.45f + 0.5f * b);

        static float Channel(float x)
        {
            // Wraps into 0 to 1, negatives included, because the floor rounds down: -1/3 becomes
            // 2/3.
            x -= MathF.Floor(x);
            // Full within a sixth of either end, zero from 1/3 to 2/3, and a straight ramp
            // between: 0.25 gives |1.5 - 3| - 1 = 0.5.
            return Math.Clamp(MathF.Abs(x * 6f - 3f) - 1f, 0f, 1f);
        }
    }

    /// <summary>A dark rounded card with a title along its top.</summary>
    private static RectTransform Card(Transform parent, string name, Sprite panel, Vector2 size, string title, float opacity = 0.8f)
    {
        // Created at zero, so the caller must hand the returned rect to SandboxLayout.Add to have
        // it placed.
        var card = UiFactory.CreateImage(parent, name, Vector2.Zero, Vector2.Zero, size, panel, PanelColor.WithAlpha(opacity));
        UiFactory.CreateText(card.transform, "Title", title, Top, new Vector2(0, -42), new Vector2(size.X - 40, 56), 42, TitleColor).raycastTarget = false;
        return card.rectTransform;
    }

    /// <summary>A wide button hanging <paramref name="y"/> units below its card's top edge.</summary>
    private static Button Button(Transform card, Sprite panel, string label, float y, Color face, Color text)
    {
        var size = new Vector2(380, 76);
        // The button is placed by its centre, so half its height is taken off: y = -86 gives a
        // centre at -124 and a face from -86 to -162.
        var button = UiFactory.CreateButton(card, label, Top, new Vector2(0, y - size.Y * 0.5f), size, panel, label, face);
        // There is a Text child to find because a label was passed to CreateButton.
        var caption = button.GetComponentInChildren<Text>()!;
        caption.fontSize = 34;
        caption.color = text;
        return button;
    }
}
