using Chute.Engine.UI.Sprites;
using Raylib_cs;
using EngineRenderTexture = Chute.Engine.UI.Sprites.RenderTexture;
using EngineTexture2D = Chute.Engine.UI.Sprites.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The engine's textures on the GPU, keyed by texture id: pictures uploaded once and again when their version moves
/// on, and one render target per <see cref="EngineRenderTexture"/>. What goes unused for a while is released, so the
/// sprites of scenes left behind do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<int, Picture> _pictures = [];
    private readonly Dictionary<int, Target> _targets = [];
    private readonly List<int> _evict = new(128);
    private int _frame;

    private sealed class Picture
    {
        public GpuTexture Gpu;
        public int Version;
        public bool Filter;
        public int LastUsedFrame;
    }

    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public int LastUsedFrame;
    }

    public int PictureCount => _pictures.Count;
    public int TargetCount => _targets.Count;

    /// <summary>The GL texture to sample for an engine texture: uploads a picture if needed, makes a render target if needed.</summary>
    public uint TextureId(Texture texture) => texture switch
    {
        EngineTexture2D picture => Get(picture).Id,
        EngineRenderTexture target => GetTarget(target).Texture.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    public GpuTexture Get(EngineTexture2D texture)
    {
        if (!_pictures.TryGetValue(texture.id, out var entry))
        {
            entry = new Picture { Gpu = Upload(texture), Version = texture.version, Filter = texture.filter };
            ApplyFilter(entry);
            _pictures.Add(texture.id, entry);
        }
        else if (entry.Version != texture.version)
        {
            fixed (byte* pixels = texture.pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            entry.Version = texture.version;
        }
        if (entry.Filter != texture.filter)
        {
            entry.Filter = texture.filter;
            ApplyFilter(entry);
        }
        entry.LastUsedFrame = _frame;
        return entry.Gpu;
    }

    /// <summary>The render target for <paramref name="texture"/>, made (and cleared to transparent) the first time it is asked for.</summary>
    public RenderTexture2D GetTarget(EngineRenderTexture texture)
    {
        if (!_targets.TryGetValue(texture.id, out var entry))
        {
            var gpu = Raylib.LoadRenderTexture(texture.width, texture.height);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
            entry = new Target { Gpu = gpu };
            _targets.Add(texture.id, entry);
            Raylib.BeginTextureMode(gpu);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        entry.LastUsedFrame = _frame;
        return entry.Gpu;
    }

    private static GpuTexture Upload(EngineTexture2D texture)
    {
        fixed (byte* pixels = texture.pixels)
        {
            uint id = Rlgl.LoadTexture(pixels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new GpuTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    private static void ApplyFilter(Picture entry) =>
        Raylib.SetTextureFilter(entry.Gpu, entry.Filter ? TextureFilter.Bilinear : TextureFilter.Point);

    /// <summary>Ends a frame; every few seconds releases what went unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        foreach (var (id, entry) in _pictures)
            if (_frame - entry.LastUsedFrame > EvictAfterFrames) _evict.Add(id);
        foreach (int id in _evict)
        {
            Raylib.UnloadTexture(_pictures[id].Gpu);
            _pictures.Remove(id);
        }
        _evict.Clear();
        foreach (var (id, entry) in _targets)
            if (_frame - entry.LastUsedFrame > EvictAfterFrames) _evict.Add(id);
        foreach (int id in _evict)
        {
            Raylib.UnloadRenderTexture(_targets[id].Gpu);
            _targets.Remove(id);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _pictures.Values) Raylib.UnloadTexture(entry.Gpu);
        foreach (var entry in _targets.Values) Raylib.UnloadRenderTexture(entry.Gpu);
        _pictures.Clear();
        _targets.Clear();
    }
}
