/*
 * Holds a line of text and an edit state. Text changes from code and from the keyboard both go
 * through SetText, which cuts to the limit, stores, refreshes the display and then notifies. A
 * click starts an edit by taking the event system's selection. Update then polls input each frame
 * and ends the edit when the selection moves, the field stops being interactable or Enter is
 * pressed.
 */
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>
/// A one-line text entry: a click focuses it, typed text is appended (up to <see cref="characterLimit"/>),
/// Backspace deletes, Enter or a press elsewhere ends the edit. It shows its text through <see cref="textComponent"/>
/// and its <see cref="placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool readOnly { get; set; }
    public bool isFocused { get; private set; }

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Compared after the cut: with limit 3 and "abc" held, setting "abcd" raises no event,
        // though the display is still refreshed.
        if (value == _text) { ShowText(); return; }
        _text = value;
        ShowText();
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        // Read-only only blocks focus, and with it typing; code can still set the text.
        if (!IsInteractable() || readOnly) return;
        isFocused = true;
        World.UI.eventSystem?.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the listeners run, so one that disables the field does not raise
        // onEndEdit again.
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Start() => ShowText();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling the field mid-edit still reports the text typed so far.
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        var input = World.Input;
        var es = World.UI.eventSystem;
        if (!IsInteractable() || es != null && es.currentSelectedGameObject != gameObject)
        {
            DeactivateInputField();
            return;
        }
        string typed = input.TypedText;
        if (typed.Length > 0) Append(typed);
        // Runs after the append, so Backspace removes a character typed in the same frame.
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            es?.SetSelectedGameObject(null);
        }
    }

    private void Append(string typed)
    {
        // Limit 5 with "abc" held leaves room for 2, so typing "defg" gives "abcde". Skipped
        // control characters use no room.
        int room = characterLimit > 0 ? characterLimit - _text.Length : int.MaxValue;
        if (room <= 0) return;
        Span<char> buffer = stackalloc char[Math.Min(typed.Length, 256)];
        int n = 0;
        foreach (char ch in typed)
        {
            if (n >= buffer.Length || n >= room) break;
            if (!char.IsControl(ch)) buffer[n++] = ch;
        }
        // One assignment for the whole batch, so listeners hear one change.
        if (n > 0) text = string.Concat(_text.AsSpan(), buffer[..n]);
    }

    private void ShowText()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }
}
