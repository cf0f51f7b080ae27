using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The boost button on the race HUD. It shows the stock kept under "nitronum", spends one boost per press, and
/// drains its cooldown ring while the boost lasts; a press with an empty stock or during a boost does nothing. On the
/// first level an empty stock hides the button; on later levels it stays, showing the empty-stock icon.
/// </summary>
public sealed class BoostButtonUI : Component
{
    public Button? boostButton;

    /// <summary>The cooldown ring: full when a boost is spent, empty when it is over.</summary>
    public Image? fillImage;
    public Text? countText;

    /// <summary>Shown while no boost is left.</summary>
    public SceneObject? Icoflag;

    public int maxBoostCount = 3;
    public float boostDuration = 6f;
    public int currentBoostCount;
    public bool isBoosting;

    /// <summary>Raised after a press actually spent a boost; the HUD starts the racer's super boost from it.</summary>
    public UiEvent onBoostSpent { get; } = new();

    protected override void Start()
    {
        currentBoostCount = World.Prefs.GetInt(PrefKeys.BoostCount, 0);
        if (currentBoostCount >= 1)
        {
            boostButton?.gameObject.SetActive(true);
            Icoflag?.SetActive(false);
            if (countText != null) countText.text = "";
        }
        else
        {
            boostButton?.gameObject.SetActive(false);
            Icoflag?.SetActive(true);
        }
        UpdateUI();
        boostButton?.onClick.AddListener(OnBoostButtonClicked);
        if (fillImage != null) fillImage.fillAmount = 0;
        ResetUI();
    }

    public void UpdateUI()
    {
        if (countText != null) countText.text = currentBoostCount.ToString(CultureInfo.InvariantCulture);
        if (currentBoostCount > 0) Icoflag?.SetActive(false);
        else
        {
            Icoflag?.SetActive(true);
            if (countText != null) countText.text = "";
        }
    }

    /// <summary>Re-reads the stock (boosts granted by the prop offer count at once) and shows the button again.</summary>
    public void ResetUI()
    {
        currentBoostCount = World.Prefs.GetInt(PrefKeys.BoostCount, 0);
        UpdateUI();
        // On the first level the button keeps the visibility the start gave it.
        if (World.Scenes.ActiveScene.buildIndex > 1) boostButton?.gameObject.SetActive(true);
        if (fillImage != null) fillImage.fillAmount = 0;
        countText?.gameObject.SetActive(true);
    }

    public bool CanUseBoost() => !isBoosting && currentBoostCount > 0;

    /// <summary>Fills the stock to <see cref="maxBoostCount"/> in memory only.</summary>
    public void ResetBoosts()
    {
        currentBoostCount = maxBoostCount;
        UpdateUI();
    }

    public void OnBoostButtonClicked()
    {
        if (isBoosting || currentBoostCount <= 0) return;
        currentBoostCount -= 1;
        UpdateUI();
        World.Prefs.SetInt(PrefKeys.BoostCount, currentBoostCount);
        countText?.gameObject.SetActive(false);
        StartCoroutine(BoostCoroutine(), nameof(BoostCoroutine));
        onBoostSpent.Invoke();
    }

    private IEnumerator<object?> BoostCoroutine()
    {
        isBoosting = true;
        float timer = 0;
        if (fillImage != null) fillImage.fillAmount = 1;
        while (timer < boostDuration)
        {
            timer += Time.deltaTime;
            if (fillImage != null) fillImage.fillAmount = 1 - timer / boostDuration;
            yield return null;
        }
        if (fillImage != null)
        {
            fillImage.fillAmount = 0;
            countText?.gameObject.SetActive(true);
        }
        isBoosting = false;
    }
}
