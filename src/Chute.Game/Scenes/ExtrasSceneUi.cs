using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Flow;

namespace Chute.Game.Scenes;

/// <summary>
/// The strip every side mode shows: its title and a hint along the top, a status line, a Back button (Esc does the
/// same) and the mode's own buttons along the bottom. Laid out at 1920×1080 and scaled like the race HUD, so it stays
/// legible and inside the window when the window is tall. The status line sits on a dark plate, so it reads over any sky.
/// </summary>
public static class ExtrasSceneUi
{
    public sealed record Action(string Name, string Label, System.Action OnClick);

    public static Text Build(World world, string title, string hint, params Action[] actions)
    {
        UiFactory.CreateEventSystem(world);
        var canvas = UiFactory.CreateCanvas(world, "Extras Canvas", sortingOrder: 10);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.transform;
        var pill = SpriteFactory.RoundedRect(96, 30, Color.White);
        var shade = new Color(0.05f, 0.08f, 0.2f, 0.7f);

        // Short enough for a portrait window: the hint breaks into lines at '\n'.
        int hintLines = hint.Split('\n').Length;
        float barHeight = 80f + hintLines * 36f;
        var bar = UiFactory.CreateImage(root, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0, -20f - barHeight * 0.5f), new Vector2(1000f, barHeight), pill, shade);
        bar.raycastTarget = false;
        UiFactory.CreateText(bar.transform, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -42f), new Vector2(960f, 60f), 46)
            .raycastTarget = false;
        UiFactory.CreateText(bar.transform, "Hint", hint, new Vector2(0.5f, 1f), new Vector2(0, -78f - hintLines * 18f), new Vector2(960f, hintLines * 36f), 28,
            new Color(0.85f, 0.9f, 1f)).raycastTarget = false;
        var statusAt = new Vector2(0, -barHeight - 60f);
        var plate = UiFactory.CreateImage(root, "Status Plate", new Vector2(0.5f, 1f), statusAt, new Vector2(0f, 64f), pill, shade);
        plate.raycastTarget = false;
        plate.enabled = false;
        var status = UiFactory.CreateText(root, "Status", "", new Vector2(0.5f, 1f), statusAt, new Vector2(1000f, 60f), 40,
            new Color(1f, 0.85f, 0.3f));
        status.raycastTarget = false;
        var fit = plate.gameObject.AddComponent<StatusPlate>();
        fit.status = status;
        fit.plate = plate;

        var all = new List<Action>(actions) { new("Back", "Back", () => ExtrasMenu.Return(world)) };
        float width = 260f, gap = 24f;
        float start = -(all.Count - 1) * (width + gap) * 0.5f;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var color = a.Name == "Back" ? new Color(0.35f, 0.38f, 0.48f) : new Color(0.2f, 0.5f, 0.95f);
            var button = UiFactory.CreateButton(root, a.Name, new Vector2(0.5f, 0f), new Vector2(start + i * (width + gap), 80f),
                new Vector2(width, 84f), pill, a.Label, color);
            button.onClick.AddListener(a.OnClick);
        }
        world.CreateObject("Extras Back").AddComponent<ExtrasBack>();
        return status;
    }
}
