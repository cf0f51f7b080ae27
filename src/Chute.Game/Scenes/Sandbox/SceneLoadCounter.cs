using Chute.Engine;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Counts the scene loads its object has lived through; it sits on an object kept across loads.</summary>
public sealed class SceneLoadCounter : Component
{
    public int loadsSurvived;

    protected override void Awake() => World.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => World.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => loadsSurvived++;
}
