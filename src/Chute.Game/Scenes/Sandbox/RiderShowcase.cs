using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Effects;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// Plays the rider's clips one after another through its animator's parameters: leaning from side to side on the
/// ground, flying, then each of the three dances. A world-space label names the clip on show.
/// </summary>
public sealed class RiderShowcase : Component
{
    private static readonly string[] ClipNames = ["Lean", "Flight", "Dance 1", "Dance 2", "Dance 3"];
    private static readonly int SteeringId = Animator.StringToHash("Steering");
    private static readonly int GroundedId = Animator.StringToHash("Grounded");
    private static readonly int DanceId = Animator.StringToHash("Dance");

    public Animator? animator;
    public TextLabel3D? label;
    public float secondsPerClip = 2.5f;

    private float _elapsed;
    private int _clip = -1;

    /// <summary>The clip on show: 0 lean, 1 flight, 2 … 4 the dances.</summary>
    public int Clip => Math.Max(_clip, 0);

    protected override void Update()
    {
        if (animator == null) return;
        _elapsed += Time.deltaTime;
        int clip = (int)(_elapsed / secondsPerClip) % ClipNames.Length;
        if (clip != _clip)
        {
            _clip = clip;
            animator.SetBool(GroundedId, clip != 1);
            animator.SetInteger(DanceId, clip >= 2 ? clip - 1 : 0);
            if (label != null) label.text = ClipNames[clip];
        }
        // A slow sway through full left and full right; the clip follows the value as it is.
        animator.SetFloat(SteeringId, clip == 0 ? MathF.Sin(_elapsed * 2.4f) : 0f);
    }
}
