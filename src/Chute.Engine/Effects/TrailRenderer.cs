using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Effects;

/// <summary>A point of a trail: where its object was and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 position, float time);

/// <summary>
/// A ribbon left behind a moving object. While <see cref="emitting"/>, the object's world position is recorded after
/// the frame's updates whenever it has moved <see cref="minVertexDistance"/> from the last point; each point fades
/// out <see cref="time"/> seconds after it was laid. Points sit in a ring buffer of <see cref="capacity"/>, reused.
/// </summary>
/// <remarks>
/// The renderer draws <see cref="GetPoint"/> for 0 … <see cref="PointCount"/> − 1 (oldest first) and, while
/// <see cref="emitting"/>, joins the last point to the object's current position (<see cref="HeadPosition"/>).
/// Width and colour come from <see cref="GetWidth"/> and <see cref="GetColor"/> of a point's <see cref="GetAge"/>
/// (0 at the head, 1 at the tail); the ribbon faces the camera.
/// </remarks>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] _points = [];
    private int _head;
    private int _count;

    public bool emitting = true;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;

    public float startWidth = 0.3f;
    public float endWidth;

    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public ColorGradient colorGradient = ColorGradient.FadeOut(Color.White);

    public float minVertexDistance = 0.1f;

    /// <summary>Most points kept; when full, the oldest is dropped.</summary>
    public int capacity = 256;

    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    public int PointCount => _count;

    public Vector3 HeadPosition => transform.position;

    /// <summary>The point <paramref name="index"/> places from the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_head - _count + index + _points.Length) % _points.Length];
    }

    /// <summary>0 for a point laid now, 1 for one about to fade out.</summary>
    public float GetAge(int index) => time > 0f ? Mathf.Clamp01((Time.time - GetPoint(index).time) / time) : 1f;

    public float GetWidth(float age) => Mathf.Lerp(startWidth, endWidth, age);

    public Color GetColor(float age) => colorGradient.Evaluate(age);

    /// <summary>Forgets every point, so the next one starts a fresh ribbon (after a teleport, say).</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (_count > 0 && now - GetPoint(0).time >= time) _count--;
        if (!emitting) return;

        var position = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1).position, position) < minVertexDistance * minVertexDistance)
            return;
        Record(new TrailPoint(position, now));
    }

    /// <summary>Makes the ring of points now (the scene does it once loaded), so a trail that starts mid-race allocates nothing.</summary>
    internal void ReserveBuffer()
    {
        int size = Math.Max(capacity, 2);
        if (_points.Length == size) return;
        _points = new TrailPoint[size];
        _head = 0;
        _count = 0;
    }

    private void Record(TrailPoint point)
    {
        int size = Math.Max(capacity, 2);
        if (_points.Length != size)
        {
            _points = new TrailPoint[size];
            _head = 0;
            _count = 0;
        }
        _points[_head] = point;
        _head = (_head + 1) % size;
        if (_count < size) _count++;
    }
}
