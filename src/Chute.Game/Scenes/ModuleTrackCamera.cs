using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>Follows the module track's rider from behind and above, and pulls back while it flies.</summary>
public sealed class ModuleTrackCamera : Component
{
    public static readonly Vector3 RidingOffset = new(0, 6f, -10f);
    public static readonly Vector3 FlyingOffset = new(0, 8.5f, -14f);

    public TobogganGenerator? generator;
    private VirtualCamera? _camera;
    private FollowStage? _follow;
    private Movements? _rider;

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
        var goal = _rider.onPath ? RidingOffset : FlyingOffset;
        _follow.m_FollowOffset += (goal - _follow.m_FollowOffset) * Mathf.Clamp01(Time.deltaTime * 2f);
    }
}
