/*
 * Start records the local resting pose; each Update then either sets that pose plus noise or eases
 * back to it, as isShaking chooses. Offsets are added to the recorded pose, not the current one,
 * so the shake cannot drift, but a local move made elsewhere is overwritten or pulled back.
 * StartShake and StopShake only flip the flag.
 */
using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>Jiggles an object (a parked car, say) around its resting pose with Perlin noise, and eases it back when stopped.</summary>
public sealed class CarIdleShake : Component
{
    public float positionAmount = 0.02f;
    public float verticalAmount = 0.03f;
    public float rotationAmount = 1;
    public float shakeSpeed = 5;
    public float verticalSpeed = 2;
    public bool isShaking;
    public Vector3 initialPos;
    public Quaternion initialRot = Quaternion.Identity;

    protected override void Start()
    {
        initialPos = transform.localPosition;
        initialRot = transform.localRotation;
    }

    public void StartShake() => isShaking = true;
    public void StopShake() => isShaking = false;

    protected override void Update()
    {
        float t = Time.time;
        if (isShaking)
        {
            // Recentres the noise around zero: a sample of 0.75 gives 0.5. Swapping the axes for
            // nz gives it a different track from nx.
            float nx = 2 * (Mathf.PerlinNoise(t * shakeSpeed, 0) - 0.5f);
            float nz = 2 * (Mathf.PerlinNoise(0, t * shakeSpeed) - 0.5f);
            transform.localPosition = initialPos + new Vector3(nx * positionAmount, verticalAmount * MathF.Sin(t * verticalSpeed), nz * positionAmount);
            transform.localRotation = initialRot * EulerAngles.ToQuaternion(nz * rotationAmount, nx * rotationAmount, 0);
        }
        else
        {
            // Share of the remaining gap closed this frame: 0.1 at 0.02 s. The clamp keeps frames
            // longer than 0.2 s from overshooting.
            float k = Mathf.Clamp01(5 * Time.deltaTime);
            transform.localPosition += (initialPos - transform.localPosition) * k;
            transform.localRotation = Quaternion.Lerp(transform.localRotation, initialRot, k);
        }
    }
}
