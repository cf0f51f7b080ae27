using Chute.Engine.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Counts the scene loads its object has lived through; it sits on an object kept across loads.</summary>
public sealed class SceneLoadCounter : Component
{
    public int loadsSurvived;

    private Scene? _bornIn;

    protected override void Awake()
    {
        _bornIn = World.Scenes.ActiveScene;
        World.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => World.Scenes.sceneLoaded -= OnSceneLoaded;

    // The load that built this object does not count: it was not kept across that one.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene != _bornIn) loadsSurvived++;
    }
}
