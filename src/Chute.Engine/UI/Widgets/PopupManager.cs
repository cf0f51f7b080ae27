using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>A popup the <see cref="PopupManager"/> can show by its <see cref="id"/> ("shop", "settings" …).</summary>
public sealed class Popup : Component
{
    public string id = "";
}

/// <summary>
/// Shows one popup at a time by identifier and closes the active one. Popups are objects below the manager that
/// carry a <see cref="Popup"/> (found even while hidden), or ones registered from code. Showing a popup hides the
/// one that was open and brings the new one to the front of its siblings; a popup without a <see cref="FocusScope"/>
/// gets one, so the keys reach its buttons and Esc closes it.
/// </summary>
public sealed class PopupManager : Component
{
    private readonly List<Popup> _registered = [];
    private readonly List<Popup> _found = [];

    public Popup? activePopup { get; private set; }

    /// <summary>The identifier of the popup on screen, or null.</summary>
    public string? activePopupId => activePopup is { IsAlive: true } p && p.gameObject.activeSelf ? p.id : null;

    public UiEvent<string> onPopupShown { get; } = new();
    public UiEvent<string> onPopupClosed { get; } = new();

    /// <summary>The scene's popup manager (the first one found), or null.</summary>
    public static PopupManager? Find(World world) => world.FindObjectOfType<PopupManager>();

    public void Register(Popup popup)
    {
        if (!_registered.Contains(popup)) _registered.Add(popup);
    }

    /// <summary>Shows the popup with this identifier, closing the one open before; an unknown identifier logs a warning and changes nothing.</summary>
    public bool ShowPopup(string popupId)
    {
        var popup = Lookup(popupId);
        if (popup == null)
        {
            Log.Warning($"No popup with id '{popupId}'.");
            return false;
        }
        if (activePopup != null && activePopup != popup) CloseActivePopup();
        // Every popup is worked by the keys as well as the mouse; Esc closes it unless it says otherwise.
        if (popup.GetComponent<FocusScope>() == null) popup.gameObject.AddComponent<FocusScope>().onCancel.AddListener(CloseActivePopup);
        popup.transform.SetAsLastSibling();
        popup.gameObject.SetActive(true);
        activePopup = popup;
        onPopupShown.Invoke(popup.id);
        return true;
    }

    /// <summary>Hides the popup on screen, if any.</summary>
    public void CloseActivePopup()
    {
        var popup = activePopup;
        activePopup = null;
        if (popup == null || !popup.IsAlive) return;
        popup.gameObject.SetActive(false);
        onPopupClosed.Invoke(popup.id);
    }

    public bool IsShowing(string popupId) => activePopupId == popupId;

    private Popup? Lookup(string popupId)
    {
        for (int i = _registered.Count - 1; i >= 0; i--)
        {
            if (!_registered[i].IsAlive) { _registered.RemoveAt(i); continue; }
            if (_registered[i].id == popupId) return _registered[i];
        }
        _found.Clear();
        gameObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var p in _found)
            if (p.id == popupId) return p;
        return null;
    }
}
