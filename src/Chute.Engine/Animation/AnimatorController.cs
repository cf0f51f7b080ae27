using System.Numerics;

namespace Chute.Engine;

/// <summary>
/// A set of procedural clips behind an <see cref="Animator"/>: it declares the parameters, names the bones (child
/// transforms found by name below the animator, depth-first), and each frame samples a target pose from the parameters
/// and time. The pose shown eases toward that target at <see cref="blendSharpness"/> per second, the same at any
/// frame rate, so switching clips never snaps. One instance drives one animator.
/// </summary>
public abstract class AnimatorController
{
    private readonly string[] _boneNames;
    private Transform?[] _bones = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _restPositions = [];
    private Pose? _shown;
    private Pose? _target;
    private bool _bound;
    private bool _hasShownPose;

    protected AnimatorController(params string[] boneNames) => _boneNames = boneNames;

    /// <summary>How fast the shown pose catches up with the clip (per second); larger is snappier.</summary>
    public float blendSharpness = 10f;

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

    /// <summary>Writes this frame's target pose (it arrives reset to rest). <paramref name="deltaTime"/> is the animation time step.</summary>
    protected abstract void Sample(Animator animator, float deltaTime, Pose target);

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
        _hasShownPose = false;
        _bound = true;
    }

    internal void Evaluate(float deltaTime)
    {
        if (Animator == null) return;
        if (!_bound) Bind();
        _target!.Reset();
        Sample(Animator, deltaTime, _target);
        if (!_hasShownPose)
        {
            _shown!.CopyFrom(_target);
            _hasShownPose = true;
        }
        else
        {
            _shown!.BlendToward(_target, 1f - MathF.Exp(-MathF.Max(blendSharpness, 0f) * deltaTime));
        }
        Apply(_shown);
    }

    private void Apply(Pose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            bone.localRotation = _restRotations[i] * pose.rotations[i];
            bone.localPosition = _restPositions[i] + pose.offsets[i];
        }
    }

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
