using System.Globalization;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The level route on the in-race panel: five stops numbered around the current level, the levels already won in
/// gold, this one in white, those ahead dimmed.
/// </summary>
public sealed class LevelRoute : Component
{
    public const int Stops = 5;

    public Image?[] dots = new Image?[Stops];
    public Text?[] labels = new Text?[Stops];
    public Color doneColor = new(1f, 0.78f, 0.18f);
    public Color currentColor = Color.White;
    public Color aheadColor = new(1f, 1f, 1f, 0.45f);
    public float stopSize = 64, currentStopSize = 92;

    protected override void OnEnable()
    {
        int level = Math.Max(1, World.Prefs.GetInt(PrefKeys.CurrentLevel, 1));
        // The current level sits in the middle, except at the very start of the game where there is nothing behind it.
        int first = Math.Max(1, level - Stops / 2);
        for (int i = 0; i < Stops; i++)
        {
            int n = first + i;
            float size = n == level ? currentStopSize : stopSize;
            if (dots[i] is { } dot)
            {
                dot.color = n < level ? doneColor : n == level ? currentColor : aheadColor;
                dot.rectTransform.sizeDelta = new Vector2(size, size);
            }
            if (labels[i] is { } label)
            {
                label.text = n.ToString(CultureInfo.InvariantCulture);
                label.rectTransform.sizeDelta = new Vector2(size, size);
                label.fontSize = (int)(size * 0.47f);
            }
        }
    }
}
