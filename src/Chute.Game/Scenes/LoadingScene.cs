/*
 * Builds the loading screen as one object tree: backdrop, bar, fill and percentage text. The
 * slider and the text are then handed to a LoadingManager, so both must exist before it is wired
 * at the end. Nothing here advances the progress; the scene only sets its starting state.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Flow;

namespace Chute.Game.Scenes;

/// <summary>The loading screen that <see cref="LoadingManager.LoadScene"/> opens: a bar and a percentage.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Reuses the manager's constant, so the name this scene is defined under cannot drift from the
    /// manager's.
    /// </summary>
    public const string Name = LoadingManager.LoadingSceneName;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Loading Canvas");
        var root = canvas.transform;

        var back = UiFactory.CreateStretched(root, "Background").gameObject.AddComponent<Image>();
        back.color = new Color(0.07f, 0.09f, 0.14f);
        back.raycastTarget = false;

        var barSprite = SpriteFactory.RoundedRect(64, 24, Color.White);
        var track = UiFactory.CreateImage(root, "Progress Bar", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900f, 48f), barSprite,
            new Color(1f, 1f, 1f, 0.15f));
        var slider = track.gameObject.AddComponent<Slider>();
        // The bar only displays progress, so the player must not be able to drag it.
        slider.interactable = false;
        var fill = UiFactory.CreateStretched(track.transform, "Fill");
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = barSprite;
        fillImage.type = Image.Type.Sliced;
        fillImage.color = new Color(0.3f, 0.8f, 0.45f);
        fillImage.raycastTarget = false;
        slider.fillRect = fill;
        // Agrees with the "0%" the text starts from.
        slider.value = 0f;

        // Shares the bar's anchor, so the two stay together when the canvas changes shape.
        var percent = UiFactory.CreateText(root, "Progress Text", "0%", new Vector2(0.5f, 0.4f), new Vector2(0f, 90f), new Vector2(400f, 80f), 56);
        percent.raycastTarget = false;

        var manager = world.CreateObject("Loading Manager").AddComponent<LoadingManager>();
        manager.progressBar = slider;
        manager.progressText = percent;
    }
}
