using Chute.Engine.Tweens;
using Chute.Engine.UI;

namespace Chute.Game.Core;

/// <summary>Two preference key names under their old home (the keys themselves live in <see cref="PrefKeys"/>) and the start prompt's breathing fade.</summary>
public static class Constants
{
    public const string CurrentLevel = PrefKeys.CurrentLevel;

    public const string GamesPlayed = PrefKeys.GamesPlayed;

    /// <summary>
    /// Fades the label's alpha to <paramref name="to"/> and back, forever. The tween's id is the label's object name,
    /// which is how the HUD stops it when the race starts.
    /// </summary>
    public static void FadeInOutAnimation(Text TextToFade, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(TextToFade);
        TextToFade.TweenFade(to, time).SetLoops(-1, LoopType.Yoyo).SetId(TextToFade.gameObject.name);
    }
}
