using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The Extras list: the game's side modes, each a scene of its own. Only the scenes the registry knows are listed, so
/// a mode shows up as soon as its scene is registered. Opening one remembers the scene the player came from, and
/// <see cref="Return"/> (Esc or a back button in the mode) goes back there. <see cref="Open"/> shows the list over any
/// scene (the pause menu and the splash use it); the "Extras" scene shows it on its own.
/// </summary>
public static class ExtrasMenu
{
    public const string PanelName = "Extras";
    public const string SceneName = "Extras";

    /// <summary>Every side mode by scene name, with the title the list shows, in list order.</summary>
    public static readonly (string scene, string title)[] Entries =
    [
        ("ModuleTrack", "Module track"),
        ("RoadBuilder", "Road builder"),
        ("CarTest", "Car test"),
        ("LaneRun", "Lane run"),
    ];

    private static readonly PerWorld<(string name, int buildIndex)?> s_returnScene = new(null);

    /// <summary>The entries whose scenes are registered in <paramref name="world"/>.</summary>
    public static List<(string scene, string title)> Available(World world)
    {
        var list = new List<(string, string)>();
        foreach (var entry in Entries)
            if (world.Scenes.Contains(entry.scene)) list.Add(entry);
        return list;
    }

    public static bool IsOpen(World world) => world.FindObjectOfType<ExtrasPanel>() != null;

    /// <summary>Shows the list over the current scene (once); choosing an entry opens its scene, Back or Esc closes the list.</summary>
    public static ExtrasPanel Open(World world)
    {
        if (world.FindObjectOfType<ExtrasPanel>() is { } open) return open;
        if (world.FindObjectOfType<EventSystem>() == null) UiFactory.CreateEventSystem(world);
        var canvas = UiFactory.CreateCanvas(world, PanelName, sortingOrder: 50);
        // Scaled by width and height alike, so the list stays large enough to read in a tall window.
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.transform;
        var panel = canvas.gameObject.AddComponent<ExtrasPanel>();

        var shade = UiFactory.CreateStretched(root, "Shade").gameObject.AddComponent<Image>();
        shade.color = new Color(0.03f, 0.05f, 0.14f, 0.78f);
        var pill = SpriteFactory.RoundedRect(96, 30, Color.White);
        var entries = Available(world);
        float rowHeight = 110f;
        float top = (entries.Count + 1) * rowHeight * 0.5f;
        UiFactory.CreateText(root, "Title", "Extras", new Vector2(0.5f, 0.5f), new Vector2(0, top + 40f), new Vector2(900f, 120f), 84)
            .raycastTarget = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var (scene, title) = entries[i];
            var button = UiFactory.CreateButton(root, scene, new Vector2(0.5f, 0.5f), new Vector2(0, top - 70f - i * rowHeight),
                new Vector2(620f, 88f), pill, title, new Color(0.2f, 0.5f, 0.95f));
            button.onClick.AddListener(() => Enter(world, scene));
            panel.entries.Add(scene);
        }
        if (entries.Count == 0)
            UiFactory.CreateText(root, "Empty", "No extras in this build.", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 80f), 44)
                .raycastTarget = false;
        var back = UiFactory.CreateButton(root, "Back", new Vector2(0.5f, 0.5f), new Vector2(0, top - 70f - entries.Count * rowHeight - 20f),
            new Vector2(420f, 80f), pill, "Back", new Color(0.35f, 0.38f, 0.48f));
        back.onClick.AddListener(panel.Close);
        // The keys reach the list's buttons, and Esc closes it before anything below hears it.
        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.onCancel.AddListener(panel.Close);
        return panel;
    }

    /// <summary>Opens the side mode <paramref name="scene"/>, remembering where to come back to.</summary>
    public static void Enter(World world, string scene)
    {
        var from = world.Scenes.ActiveScene;
        s_returnScene.Set(world, (from.name, from.buildIndex));
        // Chosen from a paused game: the mode itself runs at normal speed.
        world.Time.timeScale = 1f;
        world.Scenes.LoadScene(scene);
    }

    /// <summary>Leaves a side mode: back to the scene it was opened from, or the start scene when it was opened directly.</summary>
    public static void Return(World world)
    {
        var back = s_returnScene.Get(world);
        s_returnScene.Set(world, null);
        if (back is { buildIndex: >= 0 } built) world.Scenes.LoadScene(built.buildIndex);
        else if (back is { } named && world.Scenes.Contains(named.name)) world.Scenes.LoadScene(named.name);
        else if (world.Scenes.sceneCountInBuildSettings > 0) world.Scenes.LoadScene(0);
    }
}

/// <summary>The open Extras list; Esc or Back closes it.</summary>
public sealed class ExtrasPanel : Component
{
    public readonly List<string> entries = [];

    /// <summary>What closing does instead of just hiding the list (the Extras scene leaves for the start scene).</summary>
    public Action? onClose;

    /// <summary>Raised when the list closes.</summary>
    public event Action? Closed;

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) Close();
    }

    public void Close()
    {
        if (!IsAlive) return;
        World.Destroy(gameObject);
        Closed?.Invoke();
        onClose?.Invoke();
    }
}

/// <summary>In a side mode: Esc goes back to where the player came from.</summary>
public sealed class ExtrasBack : Component
{
    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) ExtrasMenu.Return(World);
    }
}
