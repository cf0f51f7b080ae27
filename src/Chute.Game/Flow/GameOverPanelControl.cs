using System.Globalization;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Engine.Rendering;
using Chute.Engine.Tweens;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// The level-end panel. The finish line calls <see cref="EnablePanel"/> with <see cref="GameState.LevelCompleted"/>
/// and 3 s, a fall onto the ground with <see cref="GameState.LevelFailed"/> and 1.5 s. After that delay, counted in
/// real time, the panel shows the result and the player's place; its next button pays the reward for the place
/// (260, 130, 80, 60, 60, 60) through the coin fly-in and opens the next level, or after a fall reloads the same one.
/// The double button, offered to the first two places, pays twice the reward: there is no video to watch on the
/// desktop, so it is simply the better of the two buttons.
/// </summary>
public sealed class GameOverPanelControl : Component
{
    private static readonly PerWorldInstance<GameOverPanelControl> s_instance = new();

    public static GameOverPanelControl? Instance => s_instance.Current;

    public const string CompletedText = "level \n completed!";
    public const string FailedText = "level \n failed!";
    public const string ContinueText = "tap to continue";
    public const string RetryText = "tap to retry";
    public const string PayoutLog = "所有金币飞完啦，结算奖励！";

    public bool useBGColor = true;
    public bool useFailBanner = true;
    public bool useBanner = true;
    public bool useTextUI = true;
    public Image? BGImage;
    public Color BGColor = new(0.02f, 0.05f, 0.14f, 0.72f);
    public SceneObject? HiddenNextButton;
    public Text? tapToNextText;
    public Button? doubleButton;
    public Button? NextButton;
    public Image? LevelStatePanel;
    public Sprite? CompleteBannerSprite;
    public Sprite? FailBannerSprite;
    public Text? LevelStateText;
    public Text? Ranknumtxt;
    public SceneObject? FailBanner;
    public Coins? coinstext;
    public CoinFlyEffect? Coinflys;

    /// <summary>The banner's shown size: its picture is authored large and shrinks onto the screen from 0.7 to this.</summary>
    public float BannerScale = 0.22f;

    /// <summary>Optional labels that show what the next and double buttons pay.</summary>
    public Text? rewardText;
    public Text? doubleRewardText;
    public SceneObject? rewardIcon;

    /// <summary>Coins for places 1 … 6.</summary>
    public int[] awardcoin = [260, 130, 80, 60, 60, 60];
    public int awardcoinnum;

    // The place number and the two reward labels of every place, written as the level loads.
    private static readonly int[] s_places = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
    private readonly NumberLabels _placeLabels = new();
    private readonly NumberLabels _rewardLabels = new("+");
    private readonly NumberLabels _doubleRewardLabels = new("+", 2);

    private GameState _state;
    private int _rank;
    private bool _shown;
    private bool _leaving;
    private bool _credited;

    /// <summary>The place the panel shows and pays for (1 … 6).</summary>
    public int rank => _rank;

    /// <summary>True once a pay or next press was taken: the panel is on its way to the next scene.</summary>
    public bool isLeaving => _leaving;

    /// <summary>Real time at which the panel appeared after its delay; −1 until it has.</summary>
    public float appearedAtRealTime { get; private set; } = -1f;

    protected override void Awake() => s_instance.Set(this);

    // The panel's delayed calls, made with the panel: the race's end then makes no delegate of its own.
    private readonly Action _appear;
    private readonly Action _showHiddenNext;
    // The coin fly-in's calls, likewise: the press of a pay button makes no closure over the coins it pays.
    private readonly Action _payPending;
    private readonly Action _playFlyIn;
    private int _pendingCoin;
    private CoinFlyEffect? _flyIn;

    public GameOverPanelControl()
    {
        _appear = Appear;
        _showHiddenNext = ShowHiddenNext;
        _payPending = PayPending;
        _playFlyIn = PlayFlyIn;
    }

    private void PayPending() => Payout(_pendingCoin);

    private void PlayFlyIn() => _flyIn?.PlayEffect();

    private void ShowHiddenNext() => HiddenNextButton?.SetActive(true);

    protected override void OnEnable() => coinstext?.UpdateCoinText(World.Prefs.GetInt(PrefKeys.Coin, 0));

    /// <summary>The hidden layout of a fresh scene.</summary>
    public void ResetPanel()
    {
        if (BGImage != null)
        {
            BGImage.enabled = false;
            BGImage.color = BGColor;
        }
        HiddenNextButton?.SetActive(false);
        if (tapToNextText != null) tapToNextText.alpha = 0;
        Hide(NextButton?.gameObject, 0);
        Hide(doubleButton?.gameObject, 0);
        Hide(LevelStatePanel?.gameObject, 0.7f);
        Hide(FailBanner, 0);
        if (Coinflys != null) Coinflys.transform.localScale = Vector3.Zero;
        // The wallet it shows at the finish is the one stored now plus the race's pickups, all within one set of labels.
        coinstext?.PrepareLabels(World.Prefs.GetInt(PrefKeys.Coin, 0));
        _placeLabels.Prepare(s_places);
        _rewardLabels.Prepare(awardcoin);
        _doubleRewardLabels.Prepare(awardcoin);
        gameObject.SetActive(false);
    }

    private static void Hide(SceneObject? element, float scale)
    {
        if (element == null) return;
        element.transform.localScale = new Vector3(scale);
        element.SetActive(false);
    }

    /// <summary>The level is over: record the outcome now and show the panel <paramref name="appearDelay"/> seconds of real time later.</summary>
    public void EnablePanel(GameState gameState, float appearDelay)
    {
        // The finish and the ground each report once; should both report, the first outcome stands, so the level
        // counter is never raised twice and a won race is not turned into a lost one.
        if (_shown) return;
        _shown = true;

        var counter = World.FindObjectOfType<Player>()?.GetComponent<DistanceCounter>();
        // Before the first ranking pass the rank is still 0; the panel then pays the last place rather than fail.
        _rank = counter is { rank: >= 1 } ? Math.Min(counter.rank, awardcoin.Length) : awardcoin.Length;

        var canvas = GameCanvasControl.Instance;
        if (gameState == GameState.LevelCompleted)
        {
            _state = GameState.LevelCompleted;
            if (canvas != null) canvas.gameState = GameState.LevelCompleted;
            Singleton<LevelLoader>.Instance.LevelCompleted();
            SetText(tapToNextText, ContinueText);
            if (LevelStatePanel != null) LevelStatePanel.sprite = CompleteBannerSprite;
            SetText(LevelStateText, CompletedText);
        }
        else
        {
            _state = GameState.LevelFailed;
            if (canvas != null) canvas.gameState = GameState.LevelFailed;
            SetText(tapToNextText, RetryText);
            if (LevelStatePanel != null) LevelStatePanel.sprite = FailBannerSprite;
            SetText(LevelStateText, FailedText);
        }
        SetText(Ranknumtxt, _rank >= 1 && _rank <= s_places.Length ? _placeLabels.Of(s_places, _rank - 1) : _rank.ToString(CultureInfo.InvariantCulture));
        World.Tweens.DelayedCall(appearDelay, _appear, unscaled: true).SetLink(gameObject);
        awardcoinnum = awardcoin[_rank - 1];
        SetText(rewardText, _state == GameState.LevelCompleted ? _rewardLabels.Of(awardcoin, _rank - 1) : "retry");
        rewardIcon?.SetActive(_state == GameState.LevelCompleted);
        SetText(doubleRewardText, _doubleRewardLabels.Of(awardcoin, _rank - 1));
        gameObject.SetActive(true);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private void Appear()
    {
        appearedAtRealTime = Time.unscaledTime;
        GameplayPanelControl.Instance?.HidePanel();
        if (useBGColor && BGImage != null)
        {
            BGImage.enabled = true;
            PlainRacersBehindTheVeil();
        }

        float d;
        if (useFailBanner && _state == GameState.LevelFailed && FailBanner != null)
        {
            FailBanner.transform.TweenScale(1, 0.5f).SetEase(Ease.Linear);
            FailBanner.SetActive(true);
            d = 0.6f;
        }
        else if (useBanner && LevelStatePanel != null)
        {
            LevelStatePanel.transform.TweenScale(BannerScale, 0.35f).SetEase(Ease.OutBack);
            LevelStatePanel.gameObject.SetActive(true);
            d = 0.2f;
        }
        else d = 0;

        if (useTextUI && tapToNextText != null)
        {
            tapToNextText.TweenFade(1, 0.25f).SetDelay(d).OnComplete(_showHiddenNext);
            tapToNextText.gameObject.SetActive(true);
        }
        if (_rank <= 2 && doubleButton != null)
        {
            doubleButton.gameObject.SetActive(true);
            doubleButton.transform.TweenScale(1, 0.25f).SetEase(Ease.OutBack).SetDelay(d + 1.5f);
            d += 3.2f;
        }
        if (NextButton != null)
        {
            NextButton.transform.TweenScale(1, 0.25f).SetEase(Ease.OutBack).SetDelay(_state == GameState.LevelCompleted ? d + 1.5f : d);
            NextButton.gameObject.SetActive(true);
        }
    }

    private void PlainRacersBehindTheVeil()
    {
        var race = World.FindObjectOfType<RaceManager>();
        if (race == null) return;
        foreach (var racer in race.allDistance)
            if (racer != null && !racer.gameObject.IsDestroyed) racer.gameObject.GetComponentInChildren<Devida>(includeInactive: true)?.UsePlainShapes();
    }

    /// <summary>Next: a won level pays its reward and moves on; a lost one is played again, without coins.</summary>
    public void OnNextButtonPressed()
    {
        var canvas = GameCanvasControl.Instance;
        if ((canvas?.gameState ?? _state) == GameState.LevelCompleted) GetMoney(awardcoinnum);
        else if (!_leaving)
        {
            _leaving = true;
            Singleton<LevelLoader>.Instance.LoadLevel();
        }
    }

    public void OnDoubleButtonPressed() => GetMoney(2 * awardcoinnum);

    /// <summary>Plays the coin fly-in, then credits <paramref name="coin"/> to the wallet and loads the level. Only the first press of any pay button counts.</summary>
    public void GetMoney(int coin)
    {
        if (_leaving) return;
        _leaving = true;
        if (NextButton != null) NextButton.interactable = false;
        if (doubleButton != null) doubleButton.interactable = false;
        HiddenNextButton?.SetActive(false);

        if (Coinflys == null)
        {
            Payout(coin);
            return;
        }
        _pendingCoin = coin;
        _flyIn = Coinflys;
        Coinflys.OnComplete = _payPending;
        Coinflys.gameObject.SetActive(true);
        Coinflys.transform.TweenScale(1, 0.25f).SetEase(Ease.OutBack).OnComplete(_playFlyIn);
    }

    private void Payout(int coin)
    {
        if (_credited) return;
        _credited = true;
        int v = World.Prefs.AddInt(PrefKeys.Coin, coin);
        coinstext?.UpdateCoinText(v);
        Singleton<LevelLoader>.Instance.LoadLevel();
        Log.Info(PayoutLog);
    }
}
