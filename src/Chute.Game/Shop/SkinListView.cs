using System.Globalization;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Content.Skins;
using Chute.Game.Core;

namespace Chute.Game.Shop;

/// <summary>One entry button of the shop grid, as the view remembers it. Record <c>k</c> belongs to skin index <c>k + 1</c>.</summary>
public record struct SkinButtonData(string skinname, Button? BuyBtn, string? Prefab, Image? adimage, Image? selected, Image? selectedflag);

/// <summary>
/// The skin shop's grid: one entry per saleable skin (the default skin 0 is never listed) with its picture, price,
/// advertisement badge and lock marks. A tap previews the skin and sets the Buy button; buying pays the price, makes the
/// skin the one the racer wears and unlocks it.
/// </summary>
/// <remarks>
/// The entry template is read by position: its image components depth-first, the root first (images [0] to [7]), its
/// buttons likewise, and its first text label. [1] highlight, [2] selection mark, [3] picture, [4] advertisement
/// badge, [5] and [7] lock marks, [6] hidden; button [1] is the entry's own buy mark.
/// </remarks>
public sealed class SkinListView : Component
{
    public const string SelectedCaption = "Selected";
    public const string NotEnoughCaption = "Not enough";
    public const string BuyCaption = "Buy";

    public SkinModeTable? skinTable;
    public Prefab? buttonPrefab;

    /// <summary>Parent of the entry buttons; its own parent is the rectangle whose height <see cref="RefreshContentSize"/> sets.</summary>
    public Transform? contentParent;
    public ScrollRect? scrollRect;
    public Coins? coins;
    public SceneObject? BtnClick;
    public Button? BuyBtn;
    public Text? BuyText;
    public Button? BuyClickAd;
    public int seletIdx = -1;
    public List<SkinButtonData> skinsButtonDatas = [];
    public float itemHeight = 250;
    public float spacing = 20;
    public int itemsPerRow = 4;

    /// <summary>Shows the name of the skin on the preview.</summary>
    public Text? skinNameText;

    /// <summary>Where the entries' pictures come from, by the catalogue's <c>buttonTexture</c> keys; none keeps the template's picture.</summary>
    public SkinPictures? pictures;

    /// <summary>The created entry buttons, in the order of <see cref="skinsButtonDatas"/>.</summary>
    private readonly List<SceneObject> _entries = [];

    protected override void Start()
    {
        defaultskin();
        PopulateList();
        UpdateCoins();
    }

    /// <summary>Previews the skin the player wears.</summary>
    public void defaultskin()
    {
        if (!TryEntry(World.Prefs.GetInt(PrefKeys.SelectedSkin, 0), out var entry)) return;
        SetSkin(entry.name, 0);
    }

    public void PopulateList()
    {
        if (skinTable == null || buttonPrefab == null || contentParent == null) return;
        for (int idx = 1; idx < skinTable.Count; idx++)
        {
            var entry = skinTable.GeSkinInfoAtIndex(idx);
            var item = World.Instantiate(buttonPrefab, contentParent);
            item.SetActive(true);
            item.transform.localPosition = Vector3.Zero;
            var rect = item.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = Vector2.Zero;

            var button = item.GetComponent<Button>();
            var label = item.GetComponentInChildren<Text>();
            var images = item.GetComponentsInChildren<Image>();
            var buttons = item.GetComponentsInChildren<Button>();

            if (entry.buttonTexture != null && pictures != null && pictures.TryShow(entry.buttonTexture, images[3]))
                images[3].rectTransform.sizeDelta = new Vector2(250, 250);
            images[1].gameObject.SetActive(false);
            images[2].gameObject.SetActive(false);
            if (label != null) label.text = entry.money.ToString(CultureInfo.InvariantCulture);
            images[4].gameObject.SetActive(entry.isAd);
            int index = idx;
            button?.onClick.AddListener(() => SelectButton(index));
            buttons[1].gameObject.SetActive(false);
            skinsButtonDatas.Add(new SkinButtonData(entry.name, buttons[1], entry.prefab, images[4], images[1], images[2]));
            _entries.Add(item);
            ShowLock(images, UnlockManager.IsItemUnlocked(idx, PrefKeys.SkinUnlocks));
        }
        BuyClickAd?.onClick.AddListener(BuySkin);
        StartCoroutine(RefuseSizeFrame(), nameof(RefuseSizeFrame));
        StartCoroutine(ScrollToTopNextFrame(), nameof(ScrollToTopNextFrame));
    }

    private static void ShowLock(Image[] images, bool unlocked)
    {
        images[5].gameObject.SetActive(!unlocked);
        images[7].gameObject.SetActive(!unlocked);
        images[6].gameObject.SetActive(false);
        if (unlocked) images[3].transform.localPosition = Vector3.Zero;
    }

    private IEnumerator<object?> RefuseSizeFrame()
    {
        yield return null;
        RefreshContentSize(skinTable?.Count ?? 0);
    }

    private IEnumerator<object?> ScrollToTopNextFrame()
    {
        yield return null;
        if (scrollRect != null) scrollRect.normalizedPosition = new Vector2(0, 1);
    }

    public void UpdateCoins() => coins?.UpdateCoinText(World.Prefs.GetInt(PrefKeys.Coin, 0));

    public void SelectButton(int idx)
    {
        if (!TryEntry(idx, out var entry) || idx - 1 >= skinsButtonDatas.Count) return;
        bool unlocked = UnlockManager.IsItemUnlocked(idx, PrefKeys.SkinUnlocks);
        foreach (var data in skinsButtonDatas)
        {
            data.BuyBtn?.gameObject.SetActive(false);
            data.selected?.gameObject.SetActive(false);
            data.selectedflag?.gameObject.SetActive(false);
        }
        var record = skinsButtonDatas[idx - 1];
        if (unlocked)
        {
            record.selected?.gameObject.SetActive(true);
            record.selectedflag?.gameObject.SetActive(true);
        }
        record.BuyBtn?.gameObject.SetActive(!unlocked);
        SetSkin(record.skinname, idx);
        if (unlocked)
        {
            if (BuyBtn != null) BuyBtn.interactable = false;
            if (BuyText != null) BuyText.text = SelectedCaption;
        }
        else
        {
            CheckCoin(entry.money);
        }
        seletIdx = idx;
    }

    /// <summary>Shows <paramref name="name"/> on the shop's preview; <paramref name="skinobj"/> is not used.</summary>
    public void SetSkin(string name, int idx, SceneObject? skinobj = null)
    {
        SkinModeMgr.Instance?.LoadSkin(name, idx);
        if (skinNameText != null) skinNameText.text = name;
    }

    /// <summary>Sets the Buy button for a price of <paramref name="num"/> coins: a balance equal to the price is enough.</summary>
    public void CheckCoin(int num)
    {
        bool enough = World.Prefs.GetInt(PrefKeys.Coin, 0) >= num;
        if (BuyBtn != null) BuyBtn.interactable = enough;
        if (BuyText != null) BuyText.text = enough ? BuyCaption : NotEnoughCaption;
    }

    /// <summary>
    /// Buys the selected skin: pays its price, makes it the one the racer wears and unlocks it, then shows the entry as
    /// owned and selected. Nothing selected, a balance below the price or a skin already owned buys nothing and stores nothing.
    /// </summary>
    public void BuySkin()
    {
        int balance = World.Prefs.GetInt(PrefKeys.Coin, 0);
        if (!TryEntry(seletIdx, out var entry)) return;
        if (balance < entry.money || UnlockManager.IsItemUnlocked(seletIdx, PrefKeys.SkinUnlocks)) return;

        World.Prefs.SetInt(PrefKeys.Coin, balance - entry.money);
        coins?.UpdateCoinText(balance - entry.money);
        World.Prefs.SetInt(PrefKeys.SelectedSkin, seletIdx);
        UnlockManager.UnlockItem(seletIdx, PrefKeys.SkinUnlocks);

        int bought = seletIdx;
        if (bought - 1 < _entries.Count)
            ShowLock(_entries[bought - 1].GetComponentsInChildren<Image>(includeInactive: true), UnlockManager.IsItemUnlocked(bought, PrefKeys.SkinUnlocks));
        SelectButton(bought);
    }

    /// <summary>Sets the height of the grid's rectangle for <paramref name="itemCount"/> items.</summary>
    public void RefreshContentSize(int itemCount)
    {
        int rows = itemCount / Math.Max(1, itemsPerRow);
        float height = MathF.Truncate(itemHeight * (rows + 1) + spacing * rows);
        var content = contentParent?.parent?.gameObject.GetComponent<RectTransform>();
        if (content != null) content.sizeDelta = new Vector2(content.sizeDelta.X, height);
    }

    /// <summary>The catalogue entry at <paramref name="idx"/>; false (and the caller stops) outside the catalogue.</summary>
    private bool TryEntry(int idx, out SkinModeInfo entry)
    {
        entry = null!;
        if (skinTable == null || idx < 0 || idx >= skinTable.Count) return false;
        entry = skinTable.GeSkinInfoAtIndex(idx);
        return true;
    }
}
