using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Flow;

namespace Chute.Game.Scenes;

/// <summary>The Extras list on its own, over the splash's sky: a mode left with Esc comes back here; Back goes on to the game.</summary>
public static class ExtrasScene
{
    public static SceneDefinition Definition { get; } = new(ExtrasMenu.SceneName, Build);

    public static void Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Extras Backdrop");
        var back = UiFactory.CreateStretched(canvas.transform, "Background").gameObject.AddComponent<Image>();
        back.sprite = SpriteFactory.Gradient(new Color(0.16f, 0.38f, 0.78f), new Color(0.55f, 0.82f, 0.98f));
        back.raycastTarget = false;
        world.CreateObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0.16f, 0.38f, 0.78f);
        ExtrasMenu.Open(world).onClose = () => world.Scenes.LoadScene(0);
        SoundAndEffects.PlaceSoundmanager(world);
    }
}
