using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Core;

/// <summary>A wallet label: the level-end panel, the race HUD and the shop each show the coin count through one.</summary>
public sealed class Coins : Component
{
    public Text? coinNumberText;

    public void UpdateCoinText(int coins)
    {
        if (coinNumberText != null) coinNumberText.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
