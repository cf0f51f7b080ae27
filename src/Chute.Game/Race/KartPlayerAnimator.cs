/*
 * Switches between two figures, a driver and a dancer, and feeds each one's animator. Awake hashes
 * the parameter names and Start picks a tint; after that nothing runs per frame here, so callers
 * must push steering and state changes in. Missing figures and animators are skipped.
 */
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Game.Shop;

namespace Chute.Game.Race;

/// <summary>Drives the rider's animation controllers (steering lean, grounded flag, dances) and tints the rider.</summary>
public sealed class KartPlayerAnimator : Component
{
    public SceneObject? DriverPlayer;
    public SceneObject? DancePlayer;
    public Animator? DriverPlayerAnimator;
    public Animator? DancePlayerAnimator;
    public string SteeringParam = "Steering";
    public string GroundedParam = "Grounded";
    public int m_SteerHash;
    public int m_GroundHash;
    public float steeringSmoother;
    public Color[] colors = [new(1, 0, 0, 1), new(0, 0, 1, 1), new(0, 1, 0, 1), new(1, 0.9216f, 0.0157f, 1), new(0, 0, 0, 1), new(1, 1, 1, 1)];

    private static readonly int DanceHash = Animator.StringToHash("Dance");

    protected override void Awake()
    {
        // Hashed once, so changing SteeringParam or GroundedParam after Awake has no effect.
        m_SteerHash = Animator.StringToHash(SteeringParam);
        m_GroundHash = Animator.StringToHash(GroundedParam);
    }

    /// <summary>
    /// Overwrites a colour passed to SetPlayerColor before Start.
    /// </summary>
    protected override void Start() => SetPlayerColor(ModernColors.GetRandomMain());

    public void Idleanimation()
    {
        DriverPlayer?.SetActive(true);
        DancePlayer?.SetActive(false);
        DriverPlayerAnimator?.SetBool(m_GroundHash, true);
    }

    public void Danceanimation()
    {
        int n = World.Random.Range(1, 4);
        DriverPlayer?.SetActive(false);
        DancePlayer?.SetActive(true);
        DancePlayerAnimator?.SetInteger(DanceHash, n);
    }

    /// <summary>
    /// Clears the grounded flag whatever isjump is; in this class only Idleanimation sets it again.
    /// </summary>
    public void flyinganimation(bool isjump) => DriverPlayerAnimator?.SetBool(m_GroundHash, false);

    /// <summary>
    /// Closes part of the gap on each call, so it expects one call per frame: at 0.02 s, steering 1
    /// from rest gives 0.1, then 0.19.
    /// </summary>
    public void UpdatePlayerSteering(float steering)
    {
        steeringSmoother += (steering - steeringSmoother) * Mathf.Clamp01(5 * Time.deltaTime);
        DriverPlayerAnimator?.SetFloat(m_SteerHash, steeringSmoother);
    }

    public void SetPlayerColor(Color color)
    {
        // Tints each figure found under the dancer, but only one under the driver.
        if (DancePlayer != null)
            foreach (var figure in DancePlayer.GetComponentsInChildren<RiderFigure>()) figure.SetColor(color);
        if (DriverPlayer != null) DriverPlayer.GetComponentInChildren<RiderFigure>()?.SetColor(color);
    }
}
