using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Flow;

namespace Chute.Game.Scenes;

/// <summary>The splash: the game's title over a gradient, a bar that fills for two seconds before play begins, and the Extras button.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string Title = "Chute Racers";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Splash Canvas");
        // Scaled by width alone, a tall window would shrink the title and the Extras button to a third.
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.transform;

        var back = UiFactory.CreateStretched(root, "Background").gameObject.AddComponent<Image>();
        back.sprite = SpriteFactory.Gradient(new Color(0.16f, 0.38f, 0.78f), new Color(0.55f, 0.82f, 0.98f));
        back.raycastTarget = false;

        UiFactory.CreateText(root, "Title", Title, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1400f, 200f), 140)
            .raycastTarget = false;

        var barSprite = SpriteFactory.RoundedRect(64, 28, Color.White);
        var frame = UiFactory.CreateImage(root, "Bar Frame", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900f, 64f), barSprite,
            new Color(0.05f, 0.1f, 0.25f, 0.55f));
        frame.raycastTarget = false;
        // Square-ended: a rounded sprite cut by the fill stretches its left cap into a long point.
        var fill = UiFactory.CreateImage(frame.transform, "Fill Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(872f, 40f), null,
            new Color(1f, 0.78f, 0.2f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        var menu = world.CreateObject("Main Menu").AddComponent<MainMenu>();
        menu.fillbar = fill;
        UiFactory.CreateEventSystem(world);
        var extras = UiFactory.CreateButton(root, "Extras", new Vector2(1f, 0f), new Vector2(-190f, 90f), new Vector2(300f, 96f), barSprite, "Extras",
            new Color(0.2f, 0.45f, 0.9f));
        extras.onClick.AddListener(menu.OpenExtras);
        SoundAndEffects.PlaceSoundmanager(world);
    }
}
