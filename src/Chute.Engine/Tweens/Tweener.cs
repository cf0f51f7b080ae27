using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>What a <see cref="Tweener"/> animates.</summary>
internal enum TweenProperty
{
    None,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Rotation,
    LocalRotation,
    EulerAngles,
    LocalEulerAngles,
    Scale,
    Alpha,
    AnchoredPosition,
    AnchoredX,
    AnchoredY,
    Float,
}

/// <summary>
/// A tween of one property from its value at the start (read once the delay is over) to an end value: a
/// transform's position, rotation or scale, a UI element's alpha or anchored position, or a plain float.
/// Made by the extension methods of <see cref="TransformTweens"/> and <see cref="UiTweens"/>, by
/// <see cref="TweenManager.To"/> and, with nothing to animate, by <see cref="TweenManager.DelayedCall"/>.
/// </summary>
public sealed class Tweener : Tween
{
    private TweenProperty _property;
    private Transform? _transform;
    private IFadeTarget? _fade;
    private IAnchoredTarget? _anchored;
    private Action<float>? _setter;

    // Vector values hold floats in X and 2D values in X and Y; rotations the short way use the quaternions.
    private Vector3 _from;
    private Vector3 _to;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private bool _relative;

    internal Tweener(TweenManager manager, TweenProperty property, float duration, Transform transform) : base(manager, duration)
    {
        _property = property;
        _transform = transform;
        target = transform;
        link = transform.gameObject;
    }

    internal Tweener(TweenManager manager, TweenProperty property, float duration, IFadeTarget fade) : base(manager, duration)
    {
        _property = property;
        _fade = fade;
        target = fade;
        link = fade.gameObject;
        linkComponent = fade as Component;
    }

    internal Tweener(TweenManager manager, TweenProperty property, float duration, IAnchoredTarget anchored) : base(manager, duration)
    {
        _property = property;
        _anchored = anchored;
        target = anchored;
        link = anchored.gameObject;
        linkComponent = anchored as Component;
    }

    /// <summary>An ended tweener made new as a tween of <paramref name="transform"/>, as that constructor would.</summary>
    internal void Reuse(TweenProperty property, float duration, Transform transform)
    {
        Clear(duration);
        _property = property;
        _transform = transform;
        target = transform;
        link = transform.gameObject;
    }

    /// <summary>An ended tweener made new as a fade of <paramref name="fade"/>, as that constructor would.</summary>
    internal void Reuse(TweenProperty property, float duration, IFadeTarget fade)
    {
        Clear(duration);
        _property = property;
        _fade = fade;
        target = fade;
        link = fade.gameObject;
        linkComponent = fade as Component;
    }

    /// <summary>An ended tweener made new as one that animates nothing (a delayed call).</summary>
    internal void Reuse(float duration)
    {
        Clear(duration);
        _property = TweenProperty.None;
    }

    private void Clear(float duration)
    {
        ResetTween(duration);
        _transform = null;
        _fade = null;
        _anchored = null;
        _setter = null;
        _from = default;
        _to = default;
        _fromRotation = default;
        _toRotation = default;
        _relative = false;
    }

    /// <summary>A tween that animates nothing: a delayed call is its completion callback.</summary>
    internal Tweener(TweenManager manager, float duration) : base(manager, duration) => _property = TweenProperty.None;

    internal Tweener(TweenManager manager, float from, float to, float duration, Action<float> setter) : base(manager, duration)
    {
        _property = TweenProperty.Float;
        _setter = setter;
        _from = new Vector3(from, 0, 0);
        _to = new Vector3(to, 0, 0);
    }

    internal void SetEnd(Vector3 end) => _to = end;

    internal void SetEnd(float end) => _to = new Vector3(end, 0, 0);

    internal void SetEnd(Vector2 end) => _to = new Vector3(end, 0);

    internal void SetEnd(Quaternion end) => _toRotation = Quaternion.Normalize(end);

    /// <summary>The end value is an offset from the start value rather than an absolute one.</summary>
    internal void SetRelative() => _relative = true;

    private protected override void OnStartup()
    {
        var t = _transform;
        switch (_property)
        {
            case TweenProperty.Position: _from = t!.position; break;
            case TweenProperty.PositionX: _from = new Vector3(t!.position.X, 0, 0); break;
            case TweenProperty.PositionY: _from = new Vector3(t!.position.Y, 0, 0); break;
            case TweenProperty.PositionZ: _from = new Vector3(t!.position.Z, 0, 0); break;
            case TweenProperty.LocalPosition: _from = t!.localPosition; break;
            case TweenProperty.LocalPositionX: _from = new Vector3(t!.localPosition.X, 0, 0); break;
            case TweenProperty.LocalPositionY: _from = new Vector3(t!.localPosition.Y, 0, 0); break;
            case TweenProperty.LocalPositionZ: _from = new Vector3(t!.localPosition.Z, 0, 0); break;
            case TweenProperty.Rotation: _fromRotation = t!.rotation; break;
            case TweenProperty.LocalRotation: _fromRotation = t!.localRotation; break;
            case TweenProperty.EulerAngles: _from = t!.eulerAngles; break;
            case TweenProperty.LocalEulerAngles: _from = t!.localEulerAngles; break;
            case TweenProperty.Scale: _from = t!.localScale; break;
            case TweenProperty.Alpha: _from = new Vector3(_fade!.alpha, 0, 0); break;
            case TweenProperty.AnchoredPosition:
            case TweenProperty.AnchoredX:
            case TweenProperty.AnchoredY:
                _from = new Vector3(_anchored!.anchoredPosition, 0);
                break;
        }
        if (_relative) _to += _from;
    }

    /// <summary><paramref name="v"/> with one axis (0 x, 1 y, 2 z) replaced.</summary>
    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }

    private protected override void Evaluate(float position)
    {
        // A delayed call shows nothing: no curve to read.
        if (_property == TweenProperty.None) return;
        float k = Eased(position);
        var t = _transform;
        switch (_property)
        {
            case TweenProperty.None:
                return;
            case TweenProperty.Position:
                t!.position = Vector3.Lerp(_from, _to, k);
                return;
            case TweenProperty.PositionX or TweenProperty.PositionY or TweenProperty.PositionZ:
                t!.position = WithAxis(t.position, _property - TweenProperty.PositionX, Mathf.LerpUnclamped(_from.X, _to.X, k));
                return;
            case TweenProperty.LocalPosition:
                t!.localPosition = Vector3.Lerp(_from, _to, k);
                return;
            case TweenProperty.LocalPositionX or TweenProperty.LocalPositionY or TweenProperty.LocalPositionZ:
                t!.localPosition = WithAxis(t.localPosition, _property - TweenProperty.LocalPositionX, Mathf.LerpUnclamped(_from.X, _to.X, k));
                return;
            case TweenProperty.Rotation:
                t!.rotation = Quaternion.Slerp(_fromRotation, _toRotation, k);
                return;
            case TweenProperty.LocalRotation:
                t!.localRotation = Quaternion.Slerp(_fromRotation, _toRotation, k);
                return;
            case TweenProperty.EulerAngles:
                // Interpolating the angles themselves is what lets a turn go past 360 degrees.
                t!.eulerAngles = Vector3.Lerp(_from, _to, k);
                return;
            case TweenProperty.LocalEulerAngles:
                t!.localEulerAngles = Vector3.Lerp(_from, _to, k);
                return;
            case TweenProperty.Scale:
                t!.localScale = Vector3.Lerp(_from, _to, k);
                return;
            case TweenProperty.Alpha:
                _fade!.alpha = Mathf.LerpUnclamped(_from.X, _to.X, k);
                return;
            case TweenProperty.AnchoredPosition:
                _anchored!.anchoredPosition = new Vector2(Mathf.LerpUnclamped(_from.X, _to.X, k), Mathf.LerpUnclamped(_from.Y, _to.Y, k));
                return;
            case TweenProperty.AnchoredX:
            {
                var p = _anchored!.anchoredPosition;
                p.X = Mathf.LerpUnclamped(_from.X, _to.X, k);
                _anchored.anchoredPosition = p;
                return;
            }
            case TweenProperty.AnchoredY:
            {
                var p = _anchored!.anchoredPosition;
                p.Y = Mathf.LerpUnclamped(_from.Y, _to.X, k);
                _anchored.anchoredPosition = p;
                return;
            }
            case TweenProperty.Float:
                _setter!(Mathf.LerpUnclamped(_from.X, _to.X, k));
                return;
        }
    }
}
