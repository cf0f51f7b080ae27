using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI;

/// <summary>
/// Builds common UI objects from code (scene definitions have no editor). Anchors and positions are in canvas
/// units; an anchor of (0, 1) with a pivot of (0, 1) hangs an element from the parent's upper-left corner.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas scaled from 1920×1080, seen by ray casts.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static EventSystem CreateEventSystem(World world, string name = "EventSystem") =>
        world.CreateObject(name).AddComponent<EventSystem>();

    /// <summary>An empty element at <paramref name="anchor"/> of its parent, its pivot at its centre unless given.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.gameObject.World.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.Set(anchor, anchor, position, size);
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        var obj = parent.gameObject.World.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        if (sprite != null && sprite.border != Vector4.Zero) image.type = Image.Type.Sliced;
        return image;
    }

    public static Text CreateText(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 32, Color? color = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        return label;
    }

    /// <summary>A button with an image as its face and, when <paramref name="label"/> is given, a centred text label that lets presses through.</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, string? label = null, Color? color = null)
    {
        var image = CreateImage(parent, name, anchor, position, size, sprite, color);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (label != null)
        {
            var text = CreateText(image.transform, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, (int)MathF.Max(12, size.Y * 0.4f));
            text.rectTransform.Stretch();
            text.raycastTarget = false;
        }
        return button;
    }
}
