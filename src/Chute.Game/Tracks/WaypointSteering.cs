using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Tracks;

/// <summary>
/// The player's hand on a <see cref="Movements"/> rider, with the race's controls: a horizontal drag (or a held key,
/// or a stick) moves a target lane that the rider's <see cref="Movements.deviation"/> follows; in flight the same
/// input turns the rider. Let go, or in the air, the lane drifts back to the middle.
/// </summary>
public sealed class WaypointSteering : Component
{
    public Movements? rider;
    public float dragControl = 1;
    public float releaseHardness = 1;
    public float catchUpSpeed = 12;
    public float leftRightRotation = 9;

    /// <summary>The drag, in pixels per frame, that a held key or a full stick stands for (riding, then flying).</summary>
    public float keyDragPixels = 2.2f;
    public float keyFlightDragPixels = 9f;

    public float targetDeviation;
    public bool touched;
    private float _lastX;
    private GraphicRaycaster? _raycaster;
    private readonly List<RaycastResult> _hits = [];

    protected override void Awake() => rider ??= GetComponent<Movements>();

    protected override void Start() => _raycaster = World.FindObjectOfType<GraphicRaycaster>();

    protected override void Update()
    {
        if (rider == null || !rider.enabled) return;
        var input = World.Input;
        float dt = Time.deltaTime;
        float x = input.PointerPosition.X;
        if (input.PointerPressed && !OverButton(input.PointerPosition))
        {
            touched = true;
            _lastX = x;
        }
        if (input.PointerReleased || !input.PointerHeld) touched = false;

        float difference;
        if (touched)
        {
            difference = x - _lastX;
            _lastX = x;
        }
        else difference = input.SteerAxis * (rider.onPath ? keyDragPixels : keyFlightDragPixels);

        if (rider.onPath && (touched || difference != 0))
        {
            targetDeviation = Mathf.Clamp(targetDeviation + difference * dragControl * dt, -0.98f, 0.98f);
            rider.deviation += (targetDeviation - rider.deviation) * Mathf.Clamp01(catchUpSpeed * dt);
        }
        else
        {
            // Let go (or flying): the lane drifts back to the middle.
            targetDeviation += (0 - targetDeviation) * Mathf.Clamp01(releaseHardness * dt);
            rider.deviation = targetDeviation;
        }
        if (!rider.onPath) transform.Rotate(Vector3.UnitY, leftRightRotation * difference * dt, Space.World);
    }

    private bool OverButton(Vector2 position)
    {
        if (_raycaster == null) return false;
        _hits.Clear();
        _raycaster.Raycast(new PointerEventData(null) { position = position }, _hits);
        foreach (var hit in _hits)
            if (hit.gameObject?.GetComponent<Button>() != null) return true;
        return false;
    }
}
