using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// Follows the module track's rider from behind and above, and pulls back while it flies. A rider that flies under a
/// stretch of slide would be hidden by it from up there, so while the slide (or the valley) stands between them the
/// camera drops to the rider's own height, and stays there a moment after the view clears.
/// </summary>
public sealed class ModuleTrackCamera : Component
{
    public static readonly Vector3 RidingOffset = new(0, 6f, -10f);
    public static readonly Vector3 FlyingOffset = new(0, 8.5f, -14f);
    public static readonly Vector3 LowOffset = new(0, 1.5f, -10f);

    /// <summary>How long the camera stays low after the view to the rider clears, so it does not bob up and down.</summary>
    public const float LowHoldSeconds = 1.2f;

    public TobogganGenerator? generator;
    private VirtualCamera? _camera;
    private FollowStage? _follow;
    private Movements? _rider;
    private float _lowFor;

    /// <summary>Whether the camera has dropped low to see a rider that the slide hid.</summary>
    public bool Low => _lowFor > 0f;

    protected override void Awake()
    {
        _camera = GetComponent<VirtualCamera>();
        _follow = GetComponent<FollowStage>();
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _follow == null) return;
        if (_rider == null && generator?.Rider is { } rider)
        {
            _rider = rider.GetComponent<Movements>();
            _camera.Follow = rider.transform;
            _camera.LookAt = rider.transform.Find("Look At") ?? rider.transform;
        }
        if (_rider == null) return;
        _lowFor = _rider.onPath ? 0f : HiddenBySlide() ? LowHoldSeconds : MathF.Max(0f, _lowFor - Time.deltaTime);
        var goal = _rider.onPath ? RidingOffset : Low ? LowOffset : FlyingOffset;
        _follow.m_FollowOffset += (goal - _follow.m_FollowOffset) * Mathf.Clamp01(Time.deltaTime * 2f);
    }

    private bool HiddenBySlide()
    {
        var from = transform.position;
        var to = _rider!.transform.position + Vector3.UnitY * 0.8f;
        var d = to - from;
        float length = d.Length();
        // Short of the rider itself, so the slide or ground it is about to land on does not count.
        return length > 1.5f && World.Physics.Raycast(from, d / length, length - 1.5f, Movements.TrackLayerMask, out _);
    }
}
