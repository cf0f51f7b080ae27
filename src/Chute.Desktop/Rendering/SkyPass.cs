using System.Numerics;
using Chute.Engine.Core;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The background: a gradient from the sky's top colour down to the horizon colour at the camera's horizon line, and
/// the horizon colour below it, so fogged ground fades into the sky without a seam.
/// </summary>
internal static class SkyPass
{
    public static void Draw(World world, Chute.Engine.Rendering.Camera? camera, in CameraView view)
    {
        if (camera != null && !camera.drawSky)
        {
            Raylib.ClearBackground(RaylibColor.From(camera.backgroundColor.WithAlpha(1f)));
            return;
        }
        var rs = world.RenderSettings;
        var horizon = RaylibColor.From(rs.skyHorizon.WithAlpha(1f));
        Raylib.ClearBackground(horizon);
        int horizonY = camera != null ? HorizonLine(view) : view.Height / 2;
        if (horizonY > 0)
            Raylib.DrawRectangleGradientV(0, 0, view.Width, Math.Min(horizonY, view.Height), RaylibColor.From(rs.skyTop.WithAlpha(1f)), horizon);
    }

    // Where a far point straight ahead on the level of the camera lands on the screen.
    private static int HorizonLine(in CameraView view)
    {
        var flat = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        if (flat.LengthSquared() < 1e-6f) return view.Forward.Y < 0 ? 0 : view.Height;
        var far = view.Position + Vector3.Normalize(flat) * (view.Far * 0.5f);
        return view.WorldToScreen(far, out var screen) ? (int)Math.Clamp(screen.Y, -1f, view.Height) : view.Height;
    }
}
