using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Animation;

/// <summary>
/// A pose of a controller's bones, each as a turn and a shift on top of the bone's rest pose (the local pose it had
/// when the controller bound to it). A clip writes one every frame; all-zero is the rest pose.
/// </summary>
public sealed class Pose
{
    internal readonly Quaternion[] rotations;
    internal readonly Vector3[] offsets;

    internal Pose(int boneCount)
    {
        rotations = new Quaternion[boneCount];
        offsets = new Vector3[boneCount];
        Reset();
    }

    public int BoneCount => rotations.Length;

    public void Reset()
    {
        Array.Fill(rotations, Quaternion.Identity);
        Array.Clear(offsets);
    }

    /// <summary>Turns bone <paramref name="bone"/> by Euler angles in degrees, within its rest frame.</summary>
    public void SetRotation(int bone, Vector3 eulerDegrees) => rotations[bone] = EulerAngles.ToQuaternion(eulerDegrees);

    public void SetRotation(int bone, float x, float y, float z) => rotations[bone] = EulerAngles.ToQuaternion(x, y, z);

    public Quaternion GetRotation(int bone) => rotations[bone];

    /// <summary>Shifts bone <paramref name="bone"/> from its rest position, in its parent's frame.</summary>
    public void SetOffset(int bone, Vector3 offset) => offsets[bone] = offset;

    public Vector3 GetOffset(int bone) => offsets[bone];

    /// <summary>This pose becomes <paramref name="from"/> moved toward <paramref name="to"/> by <paramref name="t"/> (0 … 1).</summary>
    internal void Blend(Pose from, Pose to, float t)
    {
        for (int i = 0; i < rotations.Length; i++)
        {
            rotations[i] = Quaternion.Slerp(from.rotations[i], to.rotations[i], t);
            offsets[i] = Vector3.Lerp(from.offsets[i], to.offsets[i], t);
        }
    }

    internal void CopyFrom(Pose other)
    {
        Array.Copy(other.rotations, rotations, rotations.Length);
        Array.Copy(other.offsets, offsets, offsets.Length);
    }
}
