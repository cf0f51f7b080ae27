using Chute.Engine.Core;
using Chute.Engine.Persistence;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Chooses the scene of the current level and loads it. Build index 0 is the start scene; 1 … N − 1 are levels. The
/// level counter ("CurrentLevel") counts from 1 and keeps growing after the last scene: past the end, play cycles
/// through the levels after the <see cref="initialLevels"/> opening ones, which are played once.
/// </summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    /// <summary>While true, activating the loader loads the current level (the start scene's loader has it set).</summary>
    public bool isInitScene;

    /// <summary>Opening levels (build indices 1 … initialLevels) left out of the repeat cycle.</summary>
    public int initialLevels = 1;

    protected override void OnEnable()
    {
        if (isInitScene) LoadLevel();
    }

    public void LoadLevel() => World.Scenes.LoadScene(Actual_Level_Index());

    /// <summary>Raises the level counter; the next <see cref="LoadLevel"/> opens the new level.</summary>
    public void LevelCompleted()
    {
        // Held at the top of the range: a counter that wrapped to a negative number would name no level.
        World.Prefs.AddInt(PrefKeys.CurrentLevel, 1);
    }

    /// <summary>The build index of the level the counter points at.</summary>
    public int Actual_Level_Index()
    {
        var prefs = World.Prefs;
        int c = prefs.GetInt(PrefKeys.CurrentLevel);
        int n = World.Scenes.sceneCountInBuildSettings;
        if (c <= 0)
        {
            // 0 is a first launch; below it the counter names no level at all, and starts over like a first launch.
            if (c < 0) Log.Warning($"The level counter \"{PrefKeys.CurrentLevel}\" held {c}, which names no level; playing level 1.");
            prefs.SetInt(PrefKeys.CurrentLevel, 1);
            return 1;
        }
        if (n == 2) return 1;
        if (c <= n - 1) return c;

        int m = n - 1 - initialLevels;
        // A build with no levels after the opening ones has no cycle to run; replaying the last level beats
        // dividing by zero.
        if (m < 1) return Math.Max(1, n - 1);
        int r = c % m;
        return r > initialLevels ? r : r + m;
    }

    /// <summary>
    /// Makes the level scene that was opened directly (without the start scene) the current level. Callers skip it once
    /// <see cref="isInitScene"/> is set, so it takes effect once per run.
    /// </summary>
    public int SetLevelIndexForDirectPlay()
    {
        isInitScene = true;
        int index = World.Scenes.ActiveScene.buildIndex;
        World.Prefs.SetInt(PrefKeys.CurrentLevel, index);
        return index;
    }
}
