using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The rewarded-video service. The desktop game has no video back end, so a reward is granted at once: the
/// completion runs exactly once, before <see cref="ShowRewarded"/> returns. One per scene; a second removes its object.
/// </summary>
public sealed class AdManager : Component
{
    private static readonly PerWorldInstance<AdManager> s_instance = new();

    /// <summary>The scene's service; none once its object is destroyed or in another world.</summary>
    public static AdManager? instance => s_instance.Current;

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this)) World.Destroy(gameObject);
    }

    /// <summary>Grants the reward: calls <paramref name="onComplete"/> once, now.</summary>
    public void ShowRewarded(Action? onComplete) => onComplete?.Invoke();

    // The mobile build's other ad entry points; nothing on the desktop calls them.
    public void ShowRewardedAd() { }

    public void ShowInterstitial() { }

    public void OnBannerAdLoaded(object? sender, EventArgs e) { }

    public void OnRewardedLoaded(object? sender, EventArgs e) { }

    public void OnInterstitialAdLoaded(object? sender, EventArgs e) { }

    public void OnRewardedClosed(object? sender) { }

    public void OnError(object? sender) { }
}
