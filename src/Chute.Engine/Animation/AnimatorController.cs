using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Animation;

/// <summary>
/// A set of procedural clips behind an <see cref="Animator"/>: it declares the parameters, names the bones (child
/// transforms found by name below the animator, depth-first), and each frame samples the pose of the clip that the
/// parameters pick. When the pick changes, the figure cross-fades from the pose it showed into the new clip over
/// <see cref="transitionDuration"/> seconds of animation time, the same at any frame rate, so switching never snaps.
/// One instance drives one animator.
/// </summary>
public abstract class AnimatorController
{
    private readonly string[] _boneNames;
    private Transform?[] _bones = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _restPositions = [];
    private Pose? _shown;
    private Pose? _target;
    private Pose? _from;
    private bool _bound;
    private bool _hasShownPose;
    private int _clip;
    private float _fade = 1f;

    protected AnimatorController(params string[] boneNames) => _boneNames = boneNames;

    /// <summary>Seconds a cross-fade between two clips takes.</summary>
    public float transitionDuration = 0.25f;

    public Animator? Animator { get; private set; }

    public IReadOnlyList<string> BoneNames => _boneNames;

    /// <summary>The transform bound to bone <paramref name="bone"/>, or null if the figure has none of that name.</summary>
    public Transform? GetBone(int bone)
    {
        if (!_bound) Bind();
        return _bones[bone];
    }

    /// <summary>Declares the parameters the clips read, on the animator the controller was just given to.</summary>
    protected abstract void DeclareParameters(Animator animator);

    /// <summary>
    /// Writes this frame's pose (it arrives reset to rest) and returns which clip it came from; a different number
    /// than last frame starts a cross-fade. <paramref name="deltaTime"/> is the animation time step.
    /// </summary>
    protected abstract int Sample(Animator animator, float deltaTime, Pose target);

    internal void Attach(Animator animator)
    {
        if (Animator != null) throw new InvalidOperationException($"{GetType().Name} already drives the animator on '{Animator.gameObject.name}'; give each animator its own.");
        Animator = animator;
        _bound = false;
        DeclareParameters(animator);
    }

    internal void Detach()
    {
        Animator = null;
        _bound = false;
    }

    internal void Bind()
    {
        var root = Animator!.transform;
        int n = _boneNames.Length;
        _bones = new Transform?[n];
        _restRotations = new Quaternion[n];
        _restPositions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var bone = FindBone(root, _boneNames[i]);
            _bones[i] = bone;
            _restRotations[i] = bone?.localRotation ?? Quaternion.Identity;
            _restPositions[i] = bone?.localPosition ?? Vector3.Zero;
        }
        _shown = new Pose(n);
        _target = new Pose(n);
        _from = new Pose(n);
        _hasShownPose = false;
        _bound = true;
    }

    internal void Evaluate(float deltaTime)
    {
        if (Animator == null) return;
        if (!_bound) Bind();
        _target!.Reset();
        int clip = Sample(Animator, deltaTime, _target);
        if (!_hasShownPose)
        {
            _hasShownPose = true;
            _clip = clip;
            _fade = 1f;
        }
        else if (clip != _clip)
        {
            _from!.CopyFrom(_shown!);
            _clip = clip;
            _fade = 0f;
        }

        if (_fade < 1f)
        {
            _fade = transitionDuration > 0f ? MathF.Min(_fade + deltaTime / transitionDuration, 1f) : 1f;
            float w = _fade * _fade * (3f - 2f * _fade);
            _shown!.Blend(_from!, _target, w);
        }
        else
        {
            _shown!.CopyFrom(_target);
        }
        Apply(_shown);
    }

    // A seated rider holds the same pose frame after frame. Writing a bone marks its whole subtree for a new world
    // pose, so a bone is written only when the value it would keep differs, to the bit, from the one it has.
    private void Apply(Pose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            var rotation = _restRotations[i] * pose.rotations[i];
            if (!SameBits(bone.localRotation, Quaternion.Normalize(rotation))) bone.localRotation = rotation;
            var position = _restPositions[i] + pose.offsets[i];
            if (!SameBits(bone.localPosition, position)) bone.localPosition = position;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static Transform? FindBone(Transform t, string boneName)
    {
        if (t.name == boneName) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindBone(t.GetChild(i), boneName);
            if (found != null) return found;
        }
        return null;
    }
}
