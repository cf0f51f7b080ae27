using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// Keeps the sandbox's gauges moving: a bar that fills and drains and a ring that sweeps round, with the ring's
/// percentage written in its middle. The percentage strings are made once, so a frame makes no garbage.
/// </summary>
public sealed class FillAnimator : Component
{
    private static readonly string[] Percentages = MakePercentages();

    public Image? bar;
    public Image? ring;
    public Text? ringLabel;
    public float barSeconds = 3f;
    public float ringSeconds = 4f;

    private int _shown = -1;

    protected override void Update()
    {
        float t = Time.time;
        if (bar != null)
        {
            // Up and back down once every barSeconds.
            float phase = t / barSeconds;
            bar.fillAmount = 1f - MathF.Abs(1f - 2f * (phase - MathF.Floor(phase)));
        }
        if (ring == null) return;
        float turn = t / ringSeconds;
        ring.fillAmount = turn - MathF.Floor(turn);
        int percent = (int)(ring.fillAmount * 100f);
        if (percent == _shown || ringLabel == null) return;
        _shown = percent;
        ringLabel.text = Percentages[percent];
    }

    private static string[] MakePercentages()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
