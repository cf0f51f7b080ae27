using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Scenes;

/// <summary>
/// The dark plate behind a side mode's status line: pale skies swallow the gold text on its own. The plate hugs the
/// text's width and hides while the line is empty; it is measured again only when the text changes.
/// </summary>
public sealed class StatusPlate : Component
{
    public const float Padding = 56f;

    public Text? status;
    public Image? plate;
    public float maxWidth = 1000f;

    private string? _measured;

    protected override void LateUpdate()
    {
        if (status == null || plate == null) return;
        var text = status.text;
        if (ReferenceEquals(text, _measured)) return;
        _measured = text;
        plate.enabled = text.Length > 0;
        var size = plate.rectTransform.sizeDelta;
        plate.rectTransform.sizeDelta = new Vector2(MathF.Min(maxWidth, status.preferredWidth + Padding), size.Y);
    }
}
