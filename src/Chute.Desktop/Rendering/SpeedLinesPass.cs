using System.Numerics;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Motion blur as a cheap speed effect: thin white streaks that shoot in from the window's edges toward its centre
/// and a soft brightening of the edges, both as strong as the blur's intensity. Streaks are placed by a hash of their
/// index and a time slot, so they flicker like wind without any state. At intensity 0 nothing at all is drawn.
/// </summary>
internal static class SpeedLinesPass
{
    private const int Streaks = 56;

    /// <summary>New streak positions this many times a second.</summary>
    private const float SlotsPerSecond = 20f;

    /// <summary>
    /// Calls the window library's gradient fills once, with nothing to fill: each made a few bytes the first time it
    /// was called, which was the first boost, in mid-race.
    /// </summary>
    public static void WarmUp()
    {
        var clear = new Color(255, 255, 255, 0);
        Raylib.DrawRectangleGradientV(0, 0, 0, 0, clear, clear);
        Raylib.DrawRectangleGradientH(0, 0, 0, 0, clear, clear);
    }

    public static void Draw(CountedBatch batch, float intensity, float time, int width, int height)
    {
        if (intensity <= 0f || width <= 0 || height <= 0) return;
        intensity = MathF.Min(intensity, 1f);

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        batch.Reserve(Streaks * 3 + 4 * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        // The far corner's distance: streaks start beyond the edge so they never begin in mid-air.
        float reach = centre.Length();
        uint slot = (uint)(time * SlotsPerSecond);
        byte alpha = (byte)(150f * intensity);
        for (int i = 0; i < Streaks; i++)
        {
            uint h = Hash((uint)i * 7919u + slot * 104729u);
            // Evenly around the circle, jittered, so streaks do not bunch.
            float angle = (i + Unit(h)) * (MathF.Tau / Streaks);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Stretch to the window's shape so the streaks reach the edges of a wide or a tall window alike.
            float edge = EdgeDistance(dir, centre);
            float length = edge * (0.18f + 0.32f * intensity) * (0.5f + Unit(h >> 8));
            float inner = edge - length;
            float thickness = MathF.Max(1.5f, MathF.Min(width, height) * 0.004f * (0.6f + Unit(h >> 16)));
            var normal = new Vector2(-dir.Y, dir.X) * thickness;
            var tip = centre + dir * inner;
            var baseCentre = centre + dir * MathF.Max(reach, edge) * 1.02f;
            Rlgl.Color4ub(255, 255, 255, 0);
            Rlgl.Vertex2f(tip.X, tip.Y);
            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.Vertex2f(baseCentre.X + normal.X, baseCentre.Y + normal.Y);
            Rlgl.Vertex2f(baseCentre.X - normal.X, baseCentre.Y - normal.Y);
        }
        Rlgl.End();

        float band = MathF.Min(width, height) * (0.06f + 0.1f * intensity);
        byte edgeAlpha = (byte)(90f * intensity);
        var clear = new Color(255, 255, 255, 0);
        var glow = new Color(255, 255, 255, (int)edgeAlpha);
        Raylib.DrawRectangleGradientV(0, 0, width, (int)band, glow, clear);
        Raylib.DrawRectangleGradientV(0, height - (int)band, width, (int)band, clear, glow);
        Raylib.DrawRectangleGradientH(0, 0, (int)band, height, glow, clear);
        Raylib.DrawRectangleGradientH(width - (int)band, 0, (int)band, height, clear, glow);
    }

    private static float EdgeDistance(Vector2 dir, Vector2 half)
    {
        float tx = MathF.Abs(dir.X) > 1e-5f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-5f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return MathF.Min(tx, ty);
    }

    private static float Unit(uint h) => (h & 0xFF) / 255f;

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352du;
        x ^= x >> 15;
        x *= 0x846ca68bu;
        x ^= x >> 16;
        return x;
    }
}
