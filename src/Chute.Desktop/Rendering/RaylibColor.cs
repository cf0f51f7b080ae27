/*
 * Converts the engine's float colours to Raylib's byte channels.
 */
namespace Chute.Desktop.Rendering;

internal static class RaylibColor
{
    public static Raylib_cs.Color From(Chute.Engine.Rendering.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamped before the cast, so 1.2 (306) gives 255, not a wrapped 50.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
