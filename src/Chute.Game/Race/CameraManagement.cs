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
    public Routine? FlyCoroutine;
    public Routine? LandCoroutine;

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
    private readonly Stack<Shake> _shakes = new();

    public void ShakeCamera(float intensity, float time) =>
        StartPooledCoroutine(Shake.Take(_shakes).For(this, intensity, time), nameof(CameraShake));

    public void PlayerFlyLand(bool fly) => StartCoroutine(PlayerFlyCameraActivity(fly), nameof(PlayerFlyCameraActivity));

    public void RaceFinish(Vector3 newVal, float startDelay) => StartCoroutine(FinishActivity(newVal, startDelay), nameof(FinishActivity));

    /// <summary>Eases the follow offset to <paramref name="newVal"/>: each step closes a growing share of the gap, settling in about 3 s.</summary>
    public IEnumerator<object?> ChangeCamOffset(Vector3 newVal, float startDelay) => EaseOffset(newVal, startDelay, 1f / 3f);

    public IEnumerator<object?> FinishActivity(Vector3 newVal, float startDelay)
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        StopCoroutine(FlyCoroutine);
        StopCoroutine(LandCoroutine);
        var blur = GameManager.Instance?.motionBlurEffect;
        if (blur != null) blur.enabled = false;
        var ease = EaseOffset(newVal, 0, 1f);
        while (ease.MoveNext()) yield return ease.Current;
    }

    private IEnumerator<object?> EaseOffset(Vector3 newVal, float startDelay, float rate)
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        if (followStage == null) yield break;
        float t = 0;
        while (t < 1f)
        {
            t += Time.deltaTime * rate;
            followStage.m_FollowOffset += (newVal - followStage.m_FollowOffset) * Mathf.Clamp01(t);
            yield return null;
        }
        followStage.m_FollowOffset = newVal;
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

    public IEnumerator<object?> PlayerFlyCameraActivity(bool fly)
    {
        var blur = GameManager.Instance?.motionBlurEffect;
        if (fly)
        {
            if (blur != null) blur.enabled = false;
            StopCoroutine(LandCoroutine);
            FlyCoroutine = StartCoroutine(ChangeCamOffset(FlyingOffset, 0.3f), nameof(ChangeCamOffset));
            if (virtualCam != null) virtualCam.m_Lens.FarClipPlane = 500;
            float t = 0;
            while (t < 1f)
            {
                t += Time.deltaTime / 0.4f;
                if (followStage != null) followStage.m_YawDamping += (0 - followStage.m_YawDamping) * Mathf.Clamp01(t);
                yield return null;
            }
        }
        else
        {
            StopCoroutine(FlyCoroutine);
            LandCoroutine = StartCoroutine(ChangeCamOffset(RidingOffset, 0), nameof(ChangeCamOffset));
            if (virtualCam != null) virtualCam.m_Lens.FarClipPlane = 250;
            if (followStage != null) followStage.m_YawDamping = 1.5f;
            if (blur != null) blur.enabled = true;
        }
    }
}
