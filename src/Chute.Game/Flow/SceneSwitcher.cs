using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>Enters side scenes (the skin shop) by name and goes back to the scene they were entered from.</summary>
public sealed class SceneSwitcher : Singleton<SceneSwitcher>
{
    private static readonly PerWorld<string> s_lastSceneName = new("");

    /// <summary>The scene that was active before the last <see cref="LoadScene"/>; empty until the first switch of a run.</summary>
    public static string lastSceneName
    {
        get => s_lastSceneName.Value;
        set => s_lastSceneName.Value = value ?? "";
    }

    public void LoadScene(string sceneName)
    {
        s_lastSceneName.Set(World, World.Scenes.ActiveScene.name);
        World.Scenes.LoadScene(sceneName);
    }

    /// <summary>Loads the remembered scene again (fresh); the memory stays, so going back twice loads it twice.</summary>
    public void BackToLastScene()
    {
        string last = s_lastSceneName.Get(World);
        if (last.Length == 0)
        {
            Log.Warning("⚠ 没有记录上一个场景！");
            return;
        }
        World.Scenes.LoadScene(last);
    }
}
