using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>Closes the skin shop: back to the scene that opened it.</summary>
public sealed class ShopUiMgr : Component
{
    public void ClsView()
    {
        // Opened straight from the command line there is no scene to go back to; the start scene stands in, so the
        // close button never leaves the player stuck in the shop.
        if (SceneSwitcher.lastSceneName.Length == 0 && World.Scenes.sceneCountInBuildSettings > 0)
        {
            World.Scenes.LoadScene(0);
            return;
        }
        Singleton<SceneSwitcher>.Instance.BackToLastScene();
    }
}
