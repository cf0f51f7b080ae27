using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Shows the race read-outs (place, wallet, boost button) only while the level runs: they fade in as the corner
/// buttons slide away at the start and fade out when the level ends, so neither layout sits on top of the other.
/// While hidden nothing below it takes a press.
/// </summary>
public sealed class RaceHudGroup : Component
{
    public CanvasGroup? group;

    /// <summary>Alpha per second of the fade.</summary>
    public float fadeSpeed = 4f;

    protected override void Start()
    {
        if (group == null) return;
        bool racing = IsRacing();
        group.alpha = racing ? 1 : 0;
        Apply(racing);
    }

    protected override void Update()
    {
        if (group == null) return;
        bool racing = IsRacing();
        float target = racing ? 1 : 0;
        float step = fadeSpeed * Time.unscaledDeltaTime;
        group.alpha = group.alpha < target ? MathF.Min(target, group.alpha + step) : MathF.Max(target, group.alpha - step);
        Apply(racing);
    }

    private void Apply(bool racing)
    {
        group!.interactable = racing;
        group.blocksRaycasts = racing;
    }

    private static bool IsRacing() => GameCanvasControl.Instance?.gameState == GameState.LevelStarted;
}
