using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>A boulder that swings from side to side along x about where it was placed, rolling about its own z as it goes.</summary>
public sealed class RollingStoneFollower : Component
{
    public float moveDistance = 10;
    public float speed = 5;
    public float rockRadius = 0.5f;
    public Vector3 startPos;
    public float timeOffset;

    protected override void Start()
    {
        startPos = transform.position;
        timeOffset = SceneryRandom.Of(World).Range(0f, 2f * MathF.PI);
    }

    protected override void Update()
    {
        float swing = MathF.Sin(Time.time * speed + timeOffset);
        transform.position = new Vector3(startPos.X + moveDistance * swing, startPos.Y, startPos.Z);
        // A stone without a size has no roll to show (and would turn without bound).
        if (rockRadius <= 0f) return;
        float degrees = -360f * speed * moveDistance * Time.deltaTime / (2f * MathF.PI * rockRadius);
        transform.Rotate(Vector3.UnitZ, degrees, Space.Self);
    }
}
