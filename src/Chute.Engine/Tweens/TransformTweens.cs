using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>How a rotation tween turns toward its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the start and end orientations (never more than 180°).</summary>
    Shortest,

    /// <summary>Through every degree between the start Euler angles (read back in 0 … 360) and the given ones,
    /// so (0, 720, 0) from (0, 0, 0) spins twice.</summary>
    Beyond360,
}

/// <summary>
/// Tweens of a transform, made on its object's world: <c>body.TweenLocalRotate(Vector3.Zero, 0.75f)</c>,
/// <c>root.TweenMove(p, 0.05f).SetEase(Ease.Linear)</c>, <c>body.TweenRotateBy(new Vector3(0, 720, 0), 2f)</c>.
/// Positions and angles are the game's (world units, degrees); each tween starts from the value the transform has
/// when the tween begins.
/// </summary>
public static class TransformTweens
{
    public static Tweener TweenMove(this Transform transform, Vector3 to, float seconds) =>
        Make(transform, TweenProperty.Position, seconds).With(to);

    public static Tweener TweenMoveX(this Transform transform, float x, float seconds) =>
        Make(transform, TweenProperty.PositionX, seconds).With(x);

    public static Tweener TweenMoveY(this Transform transform, float y, float seconds) =>
        Make(transform, TweenProperty.PositionY, seconds).With(y);

    public static Tweener TweenMoveZ(this Transform transform, float z, float seconds) =>
        Make(transform, TweenProperty.PositionZ, seconds).With(z);

    public static Tweener TweenLocalMove(this Transform transform, Vector3 to, float seconds) =>
        Make(transform, TweenProperty.LocalPosition, seconds).With(to);

    public static Tweener TweenLocalMoveX(this Transform transform, float x, float seconds) =>
        Make(transform, TweenProperty.LocalPositionX, seconds).With(x);

    public static Tweener TweenLocalMoveY(this Transform transform, float y, float seconds) =>
        Make(transform, TweenProperty.LocalPositionY, seconds).With(y);

    public static Tweener TweenLocalMoveZ(this Transform transform, float z, float seconds) =>
        Make(transform, TweenProperty.LocalPositionZ, seconds).With(z);

    /// <summary>Turns the world rotation to Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Make(transform, TweenProperty.Rotation, seconds).With(EulerAngles.ToQuaternion(eulerDegrees))
            : Make(transform, TweenProperty.EulerAngles, seconds).With(eulerDegrees);

    /// <summary>Turns the world rotation to <paramref name="rotation"/>, the short way.</summary>
    public static Tweener TweenRotate(this Transform transform, Quaternion rotation, float seconds) =>
        Make(transform, TweenProperty.Rotation, seconds).With(rotation);

    /// <summary>Turns the local rotation to Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tweener TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Make(transform, TweenProperty.LocalRotation, seconds).With(EulerAngles.ToQuaternion(eulerDegrees))
            : Make(transform, TweenProperty.LocalEulerAngles, seconds).With(eulerDegrees);

    /// <summary>Turns the world rotation by <paramref name="eulerDegrees"/> on top of its Euler angles at the start,
    /// through the full angle: (0, 360 × n, 0) spins n times about y.</summary>
    public static Tweener TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float seconds)
    {
        var t = Make(transform, TweenProperty.EulerAngles, seconds).With(eulerDegrees);
        t.SetRelative();
        return t;
    }

    /// <summary>As <see cref="TweenRotateBy"/>, on the local Euler angles.</summary>
    public static Tweener TweenLocalRotateBy(this Transform transform, Vector3 eulerDegrees, float seconds)
    {
        var t = Make(transform, TweenProperty.LocalEulerAngles, seconds).With(eulerDegrees);
        t.SetRelative();
        return t;
    }

    /// <summary>Scales the local scale to (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public static Tweener TweenScale(this Transform transform, float scale, float seconds) =>
        Make(transform, TweenProperty.Scale, seconds).With(new Vector3(scale));

    private static Tweener Make(Transform transform, TweenProperty property, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.gameObject.World.Tweens.AddTransformTweener(property, seconds, transform);
    }

    private static Tweener With(this Tweener t, Vector3 end)
    {
        t.SetEnd(end);
        return t;
    }

    private static Tweener With(this Tweener t, float end)
    {
        t.SetEnd(end);
        return t;
    }

    private static Tweener With(this Tweener t, Quaternion end)
    {
        t.SetEnd(end);
        return t;
    }
}
