using Chute.Engine.Rendering;

namespace Chute.Engine.UI.Sprites;

/// <summary>A picture the renderer can sample: a size and an id that is unique among all textures of the process.</summary>
public abstract class Texture
{
    private protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        id = TextureIds.Next();
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>The renderer keys its uploads on it.</summary>
    public int id { get; }
}

/// <summary>
/// An RGBA picture (rows top to bottom, 4 bytes a pixel, straight alpha). The renderer uploads it once per
/// <see cref="version"/>; code that edits <see cref="pixels"/> calls <see cref="Apply"/> to ask for a new upload.
/// <para>
/// A picture from an <see cref="SdfPainter"/> keeps its painter rather than its bytes, and paints them wherever the
/// renderer copies them (<see cref="CopyPixelsTo"/>): the UI's pictures are a megabyte and a half of bytes that a
/// launch's first level made on its thread, and that a run without a window never reads. Asking for
/// <see cref="pixels"/> paints them once and keeps them from then on, so an edited picture stays edited.
/// </para>
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly SdfPainter? _painter;
    private byte[]? _pixels;

    public Texture2D(int width, int height, string name = "") : base(width, height, name) => _pixels = new byte[width * height * 4];

    internal Texture2D(int width, int height, string name, SdfPainter painter) : base(width, height, name) => _painter = painter;

    /// <summary>The bytes, width × height × 4 of them; a painted picture paints and keeps them the first time it is asked.</summary>
    public byte[] pixels => Volatile.Read(ref _pixels) ?? Keep();

    /// <summary>Whether the bytes are held (made, or asked for); until then a painted picture paints them for each copy.</summary>
    public bool pixelsKept => Volatile.Read(ref _pixels) != null;

    /// <summary>
    /// Writes the picture's rows into <paramref name="destination"/>, each <paramref name="rowBytes"/> after the last
    /// (width × 4 unless given: a wider step leaves room between rows), painting them if no bytes are kept.
    /// </summary>
    public void CopyPixelsTo(Span<byte> destination, int rowBytes = 0)
    {
        int row = width * 4;
        if (rowBytes == 0) rowBytes = row;
        if (rowBytes < row) throw new ArgumentOutOfRangeException(nameof(rowBytes), rowBytes, $"A row of the picture is {row} bytes.");
        long needed = (long)(height - 1) * rowBytes + row;
        if (destination.Length < needed) throw new ArgumentException($"The picture needs {needed} bytes, not {destination.Length}.", nameof(destination));
        if (Volatile.Read(ref _pixels) is not { } kept) _painter!.Paint(destination, rowBytes);
        else if (rowBytes == row) kept.CopyTo(destination);
        else
            for (int y = 0; y < height; y++) kept.AsSpan(y * row, row).CopyTo(destination[(y * rowBytes)..]);
    }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int version { get; private set; } = 1;

    /// <summary>Smooth (bilinear) sampling; off for crisp pixel art.</summary>
    public bool filter { get; set; } = true;

    public void SetPixel(int px, int py, Color c)
    {
        int i = (py * width + px) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int px, int py)
    {
        int i = (py * width + px) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Apply() => version++;

    private byte[] Keep()
    {
        var painted = new byte[width * height * 4];
        _painter!.Paint(painted, width * 4);
        // Two threads asking at once paint the same bytes; the first to finish is the one kept.
        return Interlocked.CompareExchange(ref _pixels, painted, null) ?? painted;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// A picture the renderer draws into (a camera's view shown by a <see cref="RawImage"/>). The engine holds only its size and id;
/// the desktop renderer owns the pixels.
/// </summary>
public sealed class RenderTexture(int width, int height, string name = "") : Texture(width, height, name);

/// <summary>Hands out texture ids. Only identity lives here, no game state, so worlds side by side stay independent.</summary>
internal static class TextureIds
{
    private static int s_last;

    public static int Next() => Interlocked.Increment(ref s_last);
}
