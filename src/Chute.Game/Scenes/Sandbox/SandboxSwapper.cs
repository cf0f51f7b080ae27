using Chute.Engine.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Loads <see cref="nextScene"/> once its scene has run for <see cref="stayTime"/> seconds of game time.</summary>
public sealed class SandboxSwapper : Component
{
    public string nextScene = "";
    public float stayTime = 6f;

    private float _elapsed;
    private bool _requested;

    /// <summary>Whole seconds until the switch, rounded up.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(stayTime - _elapsed));

    protected override void Update()
    {
        if (_requested) return;
        _elapsed += Time.deltaTime;
        if (_elapsed < stayTime || nextScene.Length == 0) return;
        _requested = true;
        World.Scenes.LoadScene(nextScene);
    }
}
