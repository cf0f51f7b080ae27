using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Flow;

/// <summary>
/// The look the pause menu and the settings popup share: a dim backdrop that takes every press meant for what lies
/// below, a framed window, a title, wide labelled buttons and left-aligned row labels. Pictures are made once per
/// process and shared by every menu built in any world (nothing in them depends on the world, and nothing paints over
/// them), so a level load paints none again.
/// </summary>
internal sealed class MenuStyle
{
    private static readonly Lazy<MenuStyle> s_shared = new(static () => new MenuStyle());

    /// <summary>The style every menu shares, made on first use.</summary>
    public static MenuStyle Shared => s_shared.Value;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.10f, 0.6f);
    public static readonly Color Window = new(0.10f, 0.14f, 0.30f, 0.97f);
    public static readonly Color Action = new(0.20f, 0.50f, 0.95f);
    public static readonly Color Switch = new(0.16f, 0.24f, 0.46f);
    public static readonly Color Quit = new(0.80f, 0.24f, 0.26f);
    public static readonly Color Track = new(0.04f, 0.07f, 0.16f);

    public readonly Sprite window = SpriteFactory.RoundedRect(128, 36, Color.White, 5, new Color(1f, 1f, 1f, 0.85f));
    public readonly Sprite pill = SpriteFactory.RoundedRect(96, 40, Color.White);

    public static void AddBackdrop(Transform parent)
    {
        var shade = UiFactory.CreateImage(parent, "Backdrop", Center, Vector2.Zero, Vector2.One, color: Backdrop);
        shade.rectTransform.Stretch();
        // A button with nothing to do: presses stop here, and the keys' focus never lands on it.
        var blocker = shade.gameObject.AddComponent<Button>();
        blocker.transition = Selectable.Transition.None;
        blocker.navigable = false;
    }

    public Image AddWindow(Transform parent, Vector2 size) =>
        UiFactory.CreateImage(parent, "Window", Center, Vector2.Zero, size, window, Window);

    public static Text AddTitle(Transform window, string text, float y) =>
        NoRaycast(UiFactory.CreateText(window, "Title", text, Center, new Vector2(0, y), new Vector2(900, 100), 72));

    public Button AddButton(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var button = UiFactory.CreateButton(parent, name, Center, position, size, pill, label, color);
        var text = button.GetComponentInChildren<Text>()!;
        text.fontSize = (int)(size.Y * 0.46f);
        return button;
    }

    public static Text AddRowLabel(Transform parent, string text, float y, float x = -250f, float width = 460f)
    {
        var label = NoRaycast(UiFactory.CreateText(parent, text, text, Center, new Vector2(x, y), new Vector2(width, 76), 44));
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    public static Text NoRaycast(Text text)
    {
        text.raycastTarget = false;
        return text;
    }
}
