using Chute.Engine.Core;
using Chute.Engine.Tweens;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Core;
using Chute.Game.Props;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// The race HUD manager. During the race it mirrors the player's place label, fills the progress bar toward the finish
/// and shows the wallet as the track coins fill it. When the player finishes it fills the six-row leaderboard once and
/// slides it in: the player's row highlighted as "Player", the others under rival names drawn at random, every row
/// with the reward of its place. It also answers the shop, settings and prop offer buttons.
/// </summary>
public sealed class UiManager : Component, ITrackCoinCounter
{
    public const string PlayerRowName = "Player";
    public const float LeaderboardDelay = 3.75f;

    public Text? playerPos;
    public Image? fillBar;
    public DistanceCounter? playerDistanceCounter;
    public Finish? finish;
    public PathFollower? playerPath;

    /// <summary>Leaderboard rows, top first: child 1 holds the name label, child 2 (somewhere below) the reward label.</summary>
    public Image[] leaders = [];
    public Sprite? GreenBg;

    /// <summary>Optional title above the rows; it slides in with the top row.</summary>
    public RectTransform? leaderboardHeader;
    public SceneObject? victoryImage;
    public Coins? coins;
    public List<string> NameList = [];

    private readonly List<string> _shuffledNames = new(16);
    private readonly NumberLabels _awardLabels = new();
    public bool finishOnce;

    /// <summary>The running wallet total: the stored "coin" at the start, raised as coins are picked up.</summary>
    public int coinnums;
    public SceneObject? PropeffView;
    public ShopPopManager? shopPopManager;
    public int[] awardcoin = [260, 130, 80, 60, 60, 60];

    protected override void Awake() => coinnums = World.Prefs.GetInt(PrefKeys.Coin, 0);

    protected override void Start()
    {
        var player = World.FindObjectOfType<Player>();
        playerDistanceCounter = player?.GetComponent<DistanceCounter>();
        finish = World.FindWithTag("Finish")?.GetComponent<Finish>();
        playerPath = playerDistanceCounter?.GetComponent<PathFollower>();
        finishOnce = false;
        coins?.UpdateCoinText(coinnums);
        _shuffledNames.EnsureCapacity(NameList.Count);
        // The rows' rewards are written now: writing them as the player finishes allocated in mid-race.
        _awardLabels.Prepare(awardcoin);
    }

    protected override void Update()
    {
        if (playerDistanceCounter?.text != null && playerPos != null) playerPos.text = playerDistanceCounter.text.text;
        if (fillBar != null && playerPath?.racePath != null && finish != null)
        {
            float toFinish = playerPath.racePath.path.GetClosestDistanceAlongPath(finish.transform.position);
            fillBar.fillAmount = toFinish > 0 ? playerPath.distanceTravelled / toFinish : 1f;
        }
        // Whatever else pays the stored wallet (the level-end reward) shows here too.
        int stored = World.Prefs.GetInt(PrefKeys.Coin, 0);
        if (stored != coinnums)
        {
            coinnums = stored;
            coins?.UpdateCoinText(coinnums);
        }
        if (playerPath != null && playerPath.isfinish && !finishOnce)
        {
            finishOnce = true;
            SetLeaderBoard();
        }
    }

    /// <summary>A track coin picked up by the player: one more on the running total and on the wallet label.</summary>
    public int AddTrackCoin()
    {
        coinnums += 1;
        coins?.UpdateCoinText(coinnums);
        return coinnums;
    }

    public void SetLeaderBoard()
    {
        int k = playerDistanceCounter?.rank ?? 0;
        if (k >= 1 && k <= leaders.Length)
        {
            var row = leaders[k - 1];
            row.sprite = GreenBg;
            SetRowText(row, 1, PlayerRowName);
        }
        victoryImage?.SetActive(k is >= 1 and < 4);

        // The same draws as GetUniqueRandomElements, shuffled in a list kept for it: the finish makes no lists.
        var names = _shuffledNames;
        names.Clear();
        names.AddRange(NameList);
        Shuffle(names);
        int shown = Math.Min(6, names.Count);
        for (int i = 0; i < leaders.Length; i++)
        {
            if (i != k - 1 && i < shown) SetRowText(leaders[i], 1, names[i]);
            if (i < awardcoin.Length) SetRowText(leaders[i], 2, _awardLabels.Of(awardcoin, i));
        }
        leaderboardHeader?.transform.TweenLocalMoveX(0, 0.5f * 0.15f).SetDelay(LeaderboardDelay).SetEase(Ease.OutBack);
        for (int i = 0; i < leaders.Length; i++)
            leaders[i].transform.TweenLocalMoveX(0, (i + 0.5f) * 0.15f).SetDelay(LeaderboardDelay).SetEase(Ease.OutBack);
    }

    /// <summary>The first text label below the row's child at <paramref name="childIndex"/>.</summary>
    private static void SetRowText(Image row, int childIndex, string text)
    {
        var children = row.transform.Children;
        if (childIndex >= children.Count) return;
        var label = children[childIndex].gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = text;
    }

    /// <summary>A new list of <paramref name="count"/> distinct entries of <paramref name="inputList"/>, in random order.</summary>
    public List<string> GetUniqueRandomElements(List<string> inputList, int count)
    {
        var copy = new List<string>(inputList);
        Shuffle(copy);
        return copy.GetRange(0, count);
    }

    public void Shuffle(List<string> inputList)
    {
        for (int i = 0; i < inputList.Count - 1; i++)
        {
            int j = World.Random.Range(i, inputList.Count);
            (inputList[i], inputList[j]) = (inputList[j], inputList[i]);
        }
    }

    public void ShowShopUi() => Singleton<SceneSwitcher>.Instance.LoadScene(SkinShopSceneName);

    /// <summary>The skin shop's scene name.</summary>
    public const string SkinShopSceneName = "SkinShop";

    public void HideShopUi() => Popups?.HideShopUi();

    public void SettingUi() => Popups?.SettingUi();

    public void HideSettingUi() => Popups?.HideSettingUi();

    private ShopPopManager? Popups => shopPopManager ??= World.FindObjectOfType<ShopPopManager>();

    /// <summary>Opens the prop offer and starts its boost preview on the player's racer.</summary>
    public void ShopPropEffect()
    {
        if (PropeffView == null) return;
        PropeffView.SetActive(true);
        PropeffView.GetComponent<ShowProp>()?.PlayEffect(playerPath);
    }

    public void test() => Toast.Instance?.Show("Hello World!", 2f);

    public void StartGame() { }

    public void EndGame() { }
}
