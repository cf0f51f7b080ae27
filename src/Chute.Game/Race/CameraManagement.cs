using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>
/// Changes the race camera's framing at take-off, after landing and at the finish by easing the follow offset, and
/// shakes it on request through the noise amplitude.
/// </summary>
public sealed class CameraManagement : Component
{
    public static readonly Vector3 RidingOffset = new(0, 7, -10);
    public static readonly Vector3 FlyingOffset = new(0, 8, -10);
    public static readonly Vector3 FinishOffset = new(5, 9, -10);

    public VirtualCamera? virtualCam;
    public NoiseStage? noiseStage;
    public FollowStage? followStage;

    // Routine names: the flight and landing eases are stopped by name, since pooled routines hand out no handle.
    private const string FlyEase = "FlyCoroutine";
    private const string LandEase = "LandCoroutine";

    protected override void Awake()
    {
        virtualCam = GetComponent<VirtualCamera>();
        noiseStage = virtualCam?.GetStage<NoiseStage>();
        followStage = virtualCam?.GetStage<FollowStage>();
        if (virtualCam == null) return;
        var player = World.FindObjectOfType<Player>();
        if (player != null) virtualCam.Follow = player.transform.root;
        virtualCam.LookAt = World.Find("CamereaLookAt")?.transform;
    }

    // Every bump shakes the camera: finished shakes are kept and used again.
    private readonly Stack<Shake> _shakes = Shake.Spares(2);

    public void ShakeCamera(float intensity, float time) =>
        StartPooledCoroutine(Shake.Take(_shakes).For(this, intensity, time), nameof(CameraShake));

    // Every take-off and landing changes the framing: finished routines are kept and used again.
    private readonly Stack<FlyLand> _flyLands = FlyLand.Spares(2);
    // The finish swing takes one too, while a take-off's or a landing's may still be running.
    private readonly Stack<OffsetEase> _eases = OffsetEase.Spares(3);

    public void PlayerFlyLand(bool fly) =>
        StartPooledCoroutine(FlyLand.Take(_flyLands).For(this, fly), nameof(PlayerFlyCameraActivity));

    public void RaceFinish(Vector3 newVal, float startDelay) =>
        StartPooledCoroutine(OffsetEase.Take(_eases).For(this, newVal, startDelay, 1f, finish: true), nameof(FinishActivity));

    /// <summary>Eases the follow offset to <paramref name="newVal"/>: each step closes a growing share of the gap, settling in about 3 s.</summary>
    public IEnumerator<object?> ChangeCamOffset(Vector3 newVal, float startDelay) => new OffsetEase().For(this, newVal, startDelay, 1f / 3f);

    public IEnumerator<object?> FinishActivity(Vector3 newVal, float startDelay)
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        EndFlightFraming();
        var ease = new OffsetEase().For(this, newVal, 0, 1f);
        while (ease.MoveNext()) yield return ease.Current;
    }

    private void EndFlightFraming()
    {
        StopCoroutine(FlyEase);
        StopCoroutine(LandEase);
        var blur = GameManager.Instance?.motionBlurEffect;
        if (blur != null) blur.enabled = false;
    }

    private void StartEase(Vector3 newVal, float startDelay, string name) =>
        StartPooledCoroutine(OffsetEase.Take(_eases).For(this, newVal, startDelay, 1f / 3f), name);

    /// <summary>Eases the follow offset to a framing: each step closes a growing share of the gap, <c>rate</c> × 1 per second.</summary>
    private sealed class OffsetEase : ReusableRoutine<OffsetEase>
    {
        private CameraManagement _camera = null!;
        private Vector3 _to;
        private float _delay;
        private float _rate;
        private float _t;
        private bool _finish;

        /// <param name="finish">The swing round at the line: once the delay is over, the take-off and landing eases
        /// stop and the speed blur goes off before the offset starts to move, as <see cref="FinishActivity"/> does.</param>
        public OffsetEase For(CameraManagement camera, Vector3 to, float startDelay, float rate, bool finish = false)
        {
            _camera = camera;
            _to = to;
            _delay = startDelay;
            _rate = rate;
            _t = 0;
            _finish = finish;
            return this;
        }

        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    if (_delay > 0)
                    {
                        Current = Seconds(_delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (_finish) _camera.EndFlightFraming();
                    if (_camera.followStage == null) break;
                    state = 2;
                    goto case 2;
                case 2:
                    var follow = _camera.followStage!;
                    if (_t < 1f)
                    {
                        _t += _camera.Time.deltaTime * _rate;
                        follow.m_FollowOffset += (_to - follow.m_FollowOffset) * Mathf.Clamp01(_t);
                        Current = null;
                        return true;
                    }
                    follow.m_FollowOffset = _to;
                    break;
            }
            state = 3;
            return false;
        }
    }

    /// <summary>Shakes for <paramref name="time"/> seconds. Overlapping shakes share one amplitude: the latest sets it, the first to end clears it.</summary>
    public IEnumerator<object?> CameraShake(float intensity, float time) => new Shake().For(this, intensity, time);

    private sealed class Shake : ReusableRoutine<Shake>
    {
        private CameraManagement _camera = null!;
        private float _intensity;
        private float _left;

        public Shake For(CameraManagement camera, float intensity, float time)
        {
            _camera = camera;
            _intensity = intensity;
            _left = time;
            return this;
        }

        public override bool MoveNext()
        {
            if (state == 0)
            {
                if (_camera.noiseStage != null) _camera.noiseStage.m_AmplitudeGain = _intensity;
                state = 1;
            }
            else if (state != 1)
            {
                return false;
            }
            if (_left >= 0)
            {
                _left -= _camera.Time.deltaTime;
                Current = null;
                return true;
            }
            if (_camera.noiseStage != null) _camera.noiseStage.m_AmplitudeGain = 0;
            state = 2;
            return false;
        }
    }

    public IEnumerator<object?> PlayerFlyCameraActivity(bool fly) => new FlyLand().For(this, fly);

    /// <summary>
    /// Take-off: no blur, the flight framing after 0.3 s, a far view, and the yaw damping eased to none in 0.4 s.
    /// Landing: the riding framing, the near view, the damping and the blur back at once.
    /// </summary>
    private sealed class FlyLand : ReusableRoutine<FlyLand>
    {
        private CameraManagement _camera = null!;
        private bool _fly;
        private float _t;

        public FlyLand For(CameraManagement camera, bool fly)
        {
            _camera = camera;
            _fly = fly;
            _t = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var camera = _camera;
            if (state == 0)
            {
                state = 1;
                var blur = GameManager.Instance?.motionBlurEffect;
                if (!_fly)
                {
                    camera.StopCoroutine(FlyEase);
                    camera.StartEase(RidingOffset, 0, LandEase);
                    if (camera.virtualCam != null) camera.virtualCam.m_Lens.FarClipPlane = 250;
                    if (camera.followStage != null) camera.followStage.m_YawDamping = 1.5f;
                    if (blur != null) blur.enabled = true;
                    state = 2;
                    return false;
                }
                if (blur != null) blur.enabled = false;
                camera.StopCoroutine(LandEase);
                camera.StartEase(FlyingOffset, 0.3f, FlyEase);
                if (camera.virtualCam != null) camera.virtualCam.m_Lens.FarClipPlane = 500;
            }
            else if (state != 1)
            {
                return false;
            }
            if (_t < 1f)
            {
                _t += camera.Time.deltaTime / 0.4f;
                if (camera.followStage != null) camera.followStage.m_YawDamping += (0 - camera.followStage.m_YawDamping) * Mathf.Clamp01(_t);
                Current = null;
                return true;
            }
            state = 2;
            return false;
        }
    }
}
