using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Flies its object round a level circle, bobbing as it goes, so the trail and sparks it carries have somewhere to go.</summary>
public sealed class Orbiter : Component
{
    public Vector3 centre;
    public float radius = 2.5f;
    public float turnsPerSecond = 0.3f;
    public float bob = 0.5f;

    private float _angle;

    protected override void Update()
    {
        _angle += turnsPerSecond * MathF.Tau * Time.deltaTime;
        if (_angle > MathF.Tau) _angle -= MathF.Tau;
        transform.position = centre + new Vector3(MathF.Cos(_angle) * radius, MathF.Sin(_angle * 2f) * bob, MathF.Sin(_angle) * radius);
    }
}
