using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Short on-screen messages. Each <see cref="Show"/> makes its own copy of <see cref="toastPrefab"/> under
/// <see cref="canvas"/> with its own timer, so toasts are not queued: several can be up at once, stacked in one place.
/// </summary>
public sealed class Toast : Component
{
    private static readonly PerWorldInstance<Toast> s_instance = new();

    /// <summary>The toast service of the running scene; none once its object is destroyed or in another world.</summary>
    public static Toast? Instance => s_instance.Current;

    public Prefab? toastPrefab;
    public Canvas? canvas;

    protected override void Awake() => s_instance.Set(this);

    public void Show(string message, float duration = 3f)
    {
        if (toastPrefab == null || canvas == null) return;
        var toast = World.Instantiate(toastPrefab, canvas.transform);
        toast.SetActive(true);
        var label = toast.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = message;
        StartCoroutine(HideAfterDelay(toast, duration), nameof(HideAfterDelay));
    }

    private IEnumerator<object?> HideAfterDelay(SceneObject toast, float duration)
    {
        yield return new WaitForSeconds(duration);
        World.Destroy(toast);
    }

    /// <summary>The game's toast look: a dark rounded strip in the lower third of the screen with a white label.</summary>
    public static Prefab CreateDefaultPrefab() => new("Toast", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.Set(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(760f, 110f));
        var back = root.AddComponent<Image>();
        back.sprite = SpriteFactory.RoundedRect(64, 24, Color.White);
        back.type = Image.Type.Sliced;
        back.color = new Color(0.08f, 0.08f, 0.1f, 0.82f);
        back.raycastTarget = false;
        var label = UiFactory.CreateText(root.transform, "Message", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 100f), 40);
        label.raycastTarget = false;
    });
}
