using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;

namespace Chute.Engine.Tests.Paths;

/// <summary>Known curves for path tests and benchmarks.</summary>
public static class TestPaths
{
    /// <summary>Anchors every <paramref name="step"/> units along +z from the origin to <paramref name="length"/>.</summary>
    public static VertexPath Straight(float length = 20f, float step = 10f)
    {
        var anchors = new List<Vector3>();
        for (float z = 0; z <= length + 1e-3f; z += step) anchors.Add(new Vector3(0, 0, z));
        return new VertexPath(new BezierPath(anchors));
    }

    /// <summary>Anchors every <paramref name="stepDegrees"/> on a circle about the origin in the ground plane, from +x toward +z.</summary>
    public static List<Vector3> ArcAnchors(float radius, float degrees, float stepDegrees = 10f, float dropPerTurn = 0f)
    {
        var anchors = new List<Vector3>();
        for (float a = 0; a <= degrees + 1e-3f; a += stepDegrees)
        {
            float r = a * Mathf.Deg2Rad;
            anchors.Add(new Vector3(radius * MathF.Cos(r), -dropPerTurn * a / 360f, radius * MathF.Sin(r)));
        }
        return anchors;
    }

    /// <summary>A winding, descending slide of <paramref name="anchorCount"/> anchors about 10 units apart (2 km for 200 anchors).</summary>
    public static List<Vector3> Slide(int anchorCount = 200, int seed = 7)
    {
        var random = new GameRandom(seed);
        var anchors = new List<Vector3>(anchorCount);
        var p = Vector3.Zero;
        float heading = 0f;
        for (int i = 0; i < anchorCount; i++)
        {
            anchors.Add(p);
            heading += random.Range(-25f, 25f);
            float h = heading * Mathf.Deg2Rad;
            p += new Vector3(MathF.Sin(h) * 10f, random.Range(-1.5f, -0.2f), MathF.Cos(h) * 10f);
        }
        return anchors;
    }
}
