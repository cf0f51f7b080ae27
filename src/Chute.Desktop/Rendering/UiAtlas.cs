using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture2D = Chute.Engine.UI.Sprites.Texture2D;

namespace Chute.Desktop.Rendering;

/// <summary>
/// One GPU texture that holds the UI's small smoothly filtered pictures side by side, plus a white block for plain
/// colour: the HUD's panels, icons and rings then share one texture, so rlgl's batch stops breaking between them and
/// a screen of them costs one draw call where it cost one per change of picture. Pictures sit on shelves with a
/// border of their own edge pixels around them, so bilinear filtering never reads a neighbour. A picture that is too
/// big, point-filtered, or finds no room is drawn from its own texture as before. When the atlas fills up it starts
/// over at the end of the frame, and the pictures still in use come back on their next draw.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;

    /// <summary>Pictures wider or taller than this keep their own texture.</summary>
    public const int MaxSide = 512;

    /// <summary>Edge pixels repeated round each picture.</summary>
    private const int Border = 2;

    private const int WhiteSide = 4;

    private readonly Dictionary<int, Slot> _slots = [];
    private uint _id;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _full;

    // Room to lay out the biggest picture the atlas takes with its border, made with the texture, in native memory:
    // grown to fit, it was a new managed array whenever a bigger picture than any before first showed, as the
    // level-end panel's banner does at the finish, some 270 KB in mid-race.
    private const int PaddedBytes = (MaxSide + Border * 2) * (MaxSide + Border * 2) * 4;
    private byte* _padded;

    private struct Slot
    {
        public int X, Y, Width, Height, Version;
    }

    /// <summary>The atlas's GL texture (made on first use).</summary>
    public uint TextureId
    {
        get
        {
            if (_id == 0) Create();
            return _id;
        }
    }

    /// <summary>Where plain colour samples: the middle of the white block.</summary>
    public (float U, float V) White => ((Border + WhiteSide * 0.5f) / Size, (Border + WhiteSide * 0.5f) / Size);

    /// <summary>
    /// The picture's place in the atlas as a uv offset and scale, uploading it first if needed; false when it is drawn
    /// from its own texture.
    /// </summary>
    public bool TryGet(EngineTexture2D picture, out float u0, out float v0, out float uScale, out float vScale)
    {
        u0 = v0 = uScale = vScale = 0f;
        if (!picture.filter || picture.width > MaxSide || picture.height > MaxSide)
            return false;
        if (_id == 0) Create();
        if (!_slots.TryGetValue(picture.id, out var slot) || slot.Width != picture.width || slot.Height != picture.height)
        {
            if (!Place(picture.width, picture.height, out slot)) return false;
            slot.Version = picture.version - 1;
        }
        if (slot.Version != picture.version)
        {
            Upload(picture, slot);
            slot.Version = picture.version;
            _slots[picture.id] = slot;
        }
        u0 = (float)slot.X / Size;
        v0 = (float)slot.Y / Size;
        uScale = (float)slot.Width / Size;
        vScale = (float)slot.Height / Size;
        return true;
    }

    /// <summary>Ends a frame: a full atlas starts over, so pictures of scenes left behind make room.</summary>
    public void EndFrame()
    {
        if (!_full) return;
        _full = false;
        _slots.Clear();
        StartShelves();
    }

    private void Create()
    {
        // The texture starts clear. Its 16 MB of zeros come from native memory and go straight back: as a managed
        // array they were a launch's biggest single allocation, made on the game thread in the first level's first
        // frame, and large enough to count towards a full collection.
        var clear = (byte*)NativeMemory.AllocZeroed((nuint)Size * Size * 4);
        try
        {
            _id = Rlgl.LoadTexture(clear, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        finally
        {
            NativeMemory.Free(clear);
        }
        var texture = new Texture2D { Id = _id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _padded = (byte*)NativeMemory.Alloc(PaddedBytes);
        var white = new byte[(WhiteSide + Border * 2) * (WhiteSide + Border * 2) * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* data = white) Rlgl.UpdateTexture(_id, 0, 0, WhiteSide + Border * 2, WhiteSide + Border * 2, PixelFormat.UncompressedR8G8B8A8, data);
        StartShelves();
    }

    // The first shelf starts beside the white block.
    private void StartShelves()
    {
        _shelfX = WhiteSide + Border * 2;
        _shelfY = 0;
        _shelfHeight = WhiteSide + Border * 2;
    }

    private bool Place(int width, int height, out Slot slot)
    {
        slot = default;
        int w = width + Border * 2, h = height + Border * 2;
        if (_shelfX + w > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size)
        {
            _full = true;
            return false;
        }
        slot = new Slot { X = _shelfX + Border, Y = _shelfY + Border, Width = width, Height = height };
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Copies the picture into its slot with its edge pixels repeated into the border.</summary>
    private void Upload(EngineTexture2D picture, Slot slot)
    {
        int w = slot.Width + Border * 2, h = slot.Height + Border * 2, stride = w * 4;
        var padded = new Span<byte>(_padded, w * h * 4);
        // The picture goes straight into the middle (a painted one paints there and keeps no bytes of its own),
        // then each row's end pixels are repeated sideways and the first and last rows up and down.
        picture.CopyPixelsTo(padded[((Border * w + Border) * 4)..], stride);
        for (int y = Border; y < Border + slot.Height; y++)
        {
            var row = padded.Slice(y * stride, stride);
            var first = row.Slice(Border * 4, 4);
            var last = row.Slice((Border + slot.Width - 1) * 4, 4);
            for (int x = 0; x < Border; x++)
            {
                first.CopyTo(row[(x * 4)..]);
                last.CopyTo(row[((Border + slot.Width + x) * 4)..]);
            }
        }
        for (int y = 0; y < Border; y++)
        {
            padded.Slice(Border * stride, stride).CopyTo(padded[(y * stride)..]);
            padded.Slice((Border + slot.Height - 1) * stride, stride).CopyTo(padded[((Border + slot.Height + y) * stride)..]);
        }
        Rlgl.UpdateTexture(_id, slot.X - Border, slot.Y - Border, w, h, PixelFormat.UncompressedR8G8B8A8, _padded);
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadTexture(_id);
        _id = 0;
        NativeMemory.Free(_padded);
        _padded = null;
    }
}
