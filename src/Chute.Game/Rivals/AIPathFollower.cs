using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Paths;
using Chute.Engine.UI.Events;
using Chute.Game.Race;

namespace Chute.Game.Rivals;

/// <summary>
/// A computer rival's rider. It rides the slide like every racer (<see cref="PathRider"/>), but takes no decisions: its
/// driver <see cref="AI"/> writes the lane and top speed, hazards push it and the finish line stops it. It starts itself
/// on the first press that is not on a UI button, falls by the frame time, lands on the centre line and, after the line,
/// eases back to the middle. This file holds the data, set-up and the riding hooks; the flight and the rival's side of
/// the timed effects live in the other parts of this class.
/// </summary>
public sealed partial class AIPathFollower : PathRider
{
    private static readonly RiderTuning Tuning = new(
        MaxSpeed: 48, AccelerationRate: 10, TobogganWidth: 11, OffsetFromGround: 0.035f, EjectionThreshold: 0.9f,
        EjectionForce: 12, FlyingSpeed: 40, FallSpeed: 0.525f, EndOfPath: EndOfPathInstruction.Stop);

    public Quaternion rot1 = Quaternion.Identity;
    public ParticleSystem? fire;
    public GraphicRaycaster? raycaster;
    public PointerEventData? pointerEventData;
    public EventSystem? eventSystem;

    // Filled again on every press; kept so a press does not allocate.
    private readonly List<RaycastResult> _uiHits = [];

    public AIPathFollower() : base(Tuning) { }

    protected override ref Quaternion RootRotation => ref rot1;

    protected override ref Quaternion RidingBodyRotation => ref rot;

    protected override bool DriftsOnTakeOffFrame => true;

    protected override void Awake()
    {
        base.Awake();
        CacheCallbacks();
    }

    protected override void Start()
    {
        base.Start();
        fire?.gameObject.SetActive(false);
        raycaster = World.FindObjectOfType<GraphicRaycaster>();
        eventSystem = World.FindObjectOfType<EventSystem>();
        pointerEventData = new PointerEventData(eventSystem);
    }

    /// <summary>A press not on a UI button starts the race, a key or pad button too, as for the player.</summary>
    protected override bool BeginStep()
    {
        var input = World.Input;
        if (input.PointerPressed && IsPointerClickUi()) return false;
        if (input.PointerPressed || input.AnyButtonPressed)
        {
            isStart = true;
            SetTailTrails(true);
        }
        return true;
    }

    protected override void EndStep(float dt)
    {
        if (isfinish) deviation = Mathf.Lerp(deviation, 0, 4.5f * dt);
    }

    /// <summary>Whether the pointer is over a UI element that carries a button (panels, labels and images do not count).</summary>
    public bool IsPointerClickUi()
    {
        if (raycaster == null) return false;
        pointerEventData ??= new PointerEventData(eventSystem);
        pointerEventData.position = World.Input.PointerPosition;
        return ButtonUnderPointer.Any(raycaster, pointerEventData, _uiHits);
    }
}
