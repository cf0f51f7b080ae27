using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// The prop offer: a popup that previews the boost on the player's racer through the "CameraEffect" camera and grants
/// two boosts. The first claim is free and sets "PropGuide"; later claims go through the rewarded-video service (the
/// claim button then wears the video icon).
/// </summary>
public sealed class ShowProp : Component
{
    public const string CameraEffectName = "CameraEffect";

    /// <summary>The video icon on the claim button, shown once the free claim has been used.</summary>
    public SceneObject? adIco;
    public SceneObject? CameraEffect;
    public PathFollower? myplayerPath;
    public BoostButtonUI? boostButtonUI;

    /// <summary>Boosts one claim grants.</summary>
    public const int Award = 2;

    protected override void OnEnable()
    {
        int p = World.Prefs.GetInt(PrefKeys.PropGuide, 0);
        CameraEffect = World.Find(CameraEffectName);
        adIco?.SetActive(p != 0);
    }

    /// <summary>Starts the preview on <paramref name="playerPath"/>: the camera now, the boost look 0.2 s later.</summary>
    public void PlayEffect(PathFollower? playerPath)
    {
        myplayerPath = playerPath;
        StartCoroutine(SuperBoostCoroutine(playerPath), nameof(SuperBoostCoroutine));
    }

    private IEnumerator<object?> SuperBoostCoroutine(PathFollower? playerPath)
    {
        SetCamera(true);
        yield return new WaitForSeconds(0.2f);
        playerPath?.PlayBoostEffec();
    }

    public void GetAward()
    {
        var prefs = World.Prefs;
        if (prefs.GetInt(PrefKeys.PropGuide, 0) != 0)
        {
            var ads = AdManager.instance;
            if (ads == null) Log.Warning("No rewarded-video service in the scene; the boosts are not granted.");
            else ads.ShowRewarded(Grant);
        }
        else
        {
            prefs.SetInt(PrefKeys.PropGuide, 1);
            Grant();
        }
        CloseBtn();
    }

    private void Grant()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.BoostCount, prefs.GetInt(PrefKeys.BoostCount, 0) + Award);
        boostButtonUI?.ResetUI();
    }

    public void CloseBtn()
    {
        SetCamera(false);
        // The preview may still be waiting its 0.2 s; closed now, it must not light the racer afterwards.
        StopCoroutine(nameof(SuperBoostCoroutine));
        gameObject.SetActive(false);
        myplayerPath?.StopBoostEffec();
    }

    private void SetCamera(bool on)
    {
        var camera = CameraEffect?.GetComponent<Camera>();
        if (camera != null) camera.enabled = on;
    }
}
