using Chute.Engine.Rendering;

namespace Chute.Engine.Effects;

/// <summary>A colour over normalised time 0 … 1, linear between keys (alpha included).</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as (time, colour) pairs in rising time order.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("Gradient keys must be in rising time order.", nameof(keys));
            _times[i] = keys[i].time;
            _colors[i] = keys[i].color;
        }
    }

    public static ColorGradient Constant(Color color) => new((0f, color));

    public static ColorGradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>The colour kept and its alpha faded from 1 to 0: the usual "fade out over life".</summary>
    public static ColorGradient FadeOut(Color color) => new((0f, color.WithAlpha(color.a)), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], k);
    }
}
