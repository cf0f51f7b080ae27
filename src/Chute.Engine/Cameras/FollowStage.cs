using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Cameras;

/// <summary>Which of the follow target's axes the follow offset turns with.</summary>
public enum BindingMode
{
    /// <summary>The target's heading only: the offset turns with the target's yaw and keeps the world's up.</summary>
    LockToTargetWithWorldUp,

    /// <summary>The target's whole rotation: the offset pitches and rolls with the target as well.</summary>
    LockToTarget,
}

/// <summary>
/// A virtual camera's body: keeps the camera at <see cref="m_FollowOffset"/> from its follow target, in the target's
/// frame. Damping times are seconds to close 99% of a gap (0 = rigid) and work the same at any frame rate.
/// </summary>
public sealed class FollowStage : Component
{
    public BindingMode m_BindingMode = BindingMode.LockToTargetWithWorldUp;

    /// <summary>Where the camera sits relative to the target, in the target's frame (+z ahead, +y up, +x right).</summary>
    public Vector3 m_FollowOffset = new(0f, 5f, -10f);

    /// <summary>How slowly the camera takes up the target's movement along the target's right, up and forward axes.</summary>
    public float m_XDamping;
    public float m_YDamping;
    public float m_ZDamping;

    /// <summary>How slowly the offset swings round after the target turns (with <see cref="BindingMode.LockToTarget"/>, after any turn).</summary>
    public float m_YawDamping;

    private bool _hasState;
    private Vector3 _trackedPoint;
    private float _yaw;
    private Quaternion _frame = Quaternion.Identity;

    /// <summary>Drops the damped state: the next camera step puts the camera straight onto its offset.</summary>
    public void ResetDamping() => _hasState = false;

    /// <summary>The target's frame as the camera currently follows it (damped).</summary>
    public Quaternion FollowFrame => _frame;

    internal Vector3 PositionFor(Transform target, float deltaTime)
    {
        var targetPosition = target.position;
        var targetRotation = target.rotation;
        if (!_hasState)
        {
            _hasState = true;
            _trackedPoint = targetPosition;
            _yaw = YawOf(targetRotation);
            _frame = m_BindingMode == BindingMode.LockToTarget ? targetRotation : Heading(_yaw);
        }
        else
        {
            float turn = Damping.Fraction(m_YawDamping, deltaTime);
            if (m_BindingMode == BindingMode.LockToTarget)
            {
                _frame = Quaternion.Normalize(Quaternion.Slerp(_frame, targetRotation, turn));
                _yaw = YawOf(_frame);
            }
            else
            {
                _yaw = EulerAngles.Wrap360(_yaw + Mathf.DeltaAngle(_yaw, YawOf(targetRotation)) * turn);
                _frame = Heading(_yaw);
            }

            // Position damping acts along the followed frame's axes, so "lag behind" and "lag sideways" can differ.
            var gap = Vector3.Transform(targetPosition - _trackedPoint, Quaternion.Inverse(_frame));
            gap.X *= Damping.Fraction(m_XDamping, deltaTime);
            gap.Y *= Damping.Fraction(m_YDamping, deltaTime);
            gap.Z *= Damping.Fraction(m_ZDamping, deltaTime);
            _trackedPoint += Vector3.Transform(gap, _frame);
        }
        return _trackedPoint + Vector3.Transform(m_FollowOffset, _frame);
    }

    private static Quaternion Heading(float yawDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);

    /// <summary>The heading in degrees; a target looking straight up or down takes its heading from its right.</summary>
    private static float YawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) return EulerAngles.Wrap360(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        return EulerAngles.Wrap360(MathF.Atan2(-r.Z, r.X) * Mathf.Rad2Deg);
    }
}
