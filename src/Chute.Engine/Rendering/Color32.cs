namespace Chute.Engine.Rendering;

/// <summary>
/// A colour in four bytes, as a mesh keeps its vertex colours: the GPU takes them as bytes anyway, and a level's meshes
/// hold hundreds of thousands of vertices, where a float colour would be four times the memory for nothing drawn.
/// </summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>The nearest bytes to <paramref name="c"/>, each channel clamped to 0 … 1 (the rounding a GPU upload applies).</summary>
    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public Color ToColor() => Color.FromBytes(r, g, b, a);
}
