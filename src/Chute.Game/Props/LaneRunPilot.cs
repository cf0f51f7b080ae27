using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// Runs the player's lane runner for test runs with the keys a person would use: a press to start, then Left / Right
/// toward whichever lane stays clear longest ahead, so it steers round blockers and jutting walls.
/// </summary>
public sealed class LaneRunPilot : Component, IScenePilot
{
    public PlayerRunner? runner;

    /// <summary>The lanes' centres (world x).</summary>
    public float[] lanes = [];

    /// <summary>What stands on the road: centre x, half width and z of each blocker or jutting wall.</summary>
    public readonly List<Vector3> obstacles = [];

    /// <summary>How far ahead a blocker makes the pilot change lanes.</summary>
    public float lookAhead = 45f;

    /// <summary>Half the runner's width, added to an obstacle's so the pilot passes it cleanly.</summary>
    public float clearance = 0.9f;

    private int _frames;
    private int _lane = -1;

    public void Steer(InputState input)
    {
        if (runner == null || lanes.Length == 0) return;
        // One press starts the run; the next frame lets go.
        input.SetKey(Key.Space, _frames++ == 0);
        if (!runner.Started || runner.knocked || runner.finished) return;

        var position = runner.transform.position;
        if (_lane < 0) _lane = NearestLane(position.X);
        float current = ClearAhead(lanes[_lane], position.Z);
        if (current < lookAhead)
        {
            for (int i = 0; i < lanes.Length; i++)
            {
                float clear = ClearAhead(lanes[i], position.Z) - MathF.Abs(i - _lane) * 4f;
                if (clear > current)
                {
                    current = clear;
                    _lane = i;
                }
            }
        }
        input.SteerAxis = Mathf.Clamp((lanes[_lane] - runner.targetX) * 0.6f, -1f, 1f);
    }

    /// <summary>The distance ahead of <paramref name="z"/> to the first obstacle in the lane at <paramref name="x"/>.</summary>
    private float ClearAhead(float x, float z)
    {
        float best = float.PositiveInfinity;
        foreach (var o in obstacles)
        {
            float ahead = o.Z - z;
            if (ahead < -1f || MathF.Abs(o.X - x) > o.Y + clearance) continue;
            best = MathF.Min(best, MathF.Max(0f, ahead));
        }
        return best;
    }

    private int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }
}
