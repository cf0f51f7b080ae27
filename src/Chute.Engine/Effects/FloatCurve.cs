/*
 * Copies its keys into two parallel arrays, checking their order once, so that evaluating can scan
 * for the segment around a time and blend its two ends.
 */
namespace Chute.Engine.Effects;

/// <summary>A value over normalised time 0 … 1, linear between keys; effects use it for size and width over life.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (time, value) pairs in rising time order.</summary>
    public FloatCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Equal times pass and make a step: with (0, 1), (0.5, 1), (0.5, 0), (1, 0) the value
            // is 1 at 0.5 and 0 just after.
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("Curve keys must be in rising time order.", nameof(keys));
            _times[i] = keys[i].time;
            _values[i] = keys[i].value;
        }
    }

    public static FloatCurve Constant(float value) => new((0f, value));

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public int KeyCount => _times.Length;

    public float Evaluate(float t)
    {
        // Times outside the keys hold the nearest end value, which also lets a single key act as a
        // constant.
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        // A number reaching here lies strictly between the first and last times, so the scan stops
        // by the last index.
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * k;
    }
}
