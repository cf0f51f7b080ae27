using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Core;

/// <summary>
/// A wallet label: the level-end panel, the race HUD and the shop each show the coin count through one. The labels of
/// the next <see cref="LabelsAhead"/> counts are written when the count is first shown, so the coins a race picks up
/// one by one each show without making a new string in mid-race.
/// </summary>
public sealed class Coins : Component
{
    /// <summary>More than any level's coins (the busiest has 178): a race's pickups all land within one set of labels.</summary>
    public const int LabelsAhead = 256;

    public Text? coinNumberText;

    private readonly string[] _labels = new string[LabelsAhead];
    private long _firstLabel = long.MinValue;

    public void UpdateCoinText(int coins)
    {
        if (coinNumberText != null) coinNumberText.text = Label(coins);
    }

    /// <summary>Writes the labels from <paramref name="coins"/> on without showing one: a label first shown in mid-race
    /// (the level-end panel's) then makes no strings there.</summary>
    public void PrepareLabels(int coins) => Label(coins);

    private string Label(int coins)
    {
        long index = coins - _firstLabel;
        if (index < 0 || index >= LabelsAhead)
        {
            _firstLabel = coins;
            for (int i = 0; i < LabelsAhead; i++) _labels[i] = ((long)coins + i).ToString(CultureInfo.InvariantCulture);
            index = 0;
        }
        return _labels[index];
    }
}
