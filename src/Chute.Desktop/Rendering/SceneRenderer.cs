using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.UI;
using Raylib_cs;
using EngineCamera = Chute.Engine.Rendering.Camera;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws a frame of the world: first every camera that draws into a render texture, then the window through the main
/// camera (the sky, opaque meshes through the lit shader, trails, particles and world-space labels, the speed effect
/// of motion blur), then the canvases' UI and the immediate-mode GUI on top. It can save the finished frame as a PNG
/// just before it is shown.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly MeshCache _meshes;
    private readonly LitShader _shader;
    private readonly MeshPass _meshPass;
    private readonly TextureCache _textures;
    private readonly UiAtlas _atlas = new();
    private readonly SceneGather _scene = new();
    private readonly EffectsPass _effects;
    private readonly UiPass _ui;
    private readonly GuiPass _gui;
    private readonly FontText _text;
    private readonly RenderCounter _counter = new();
    private readonly CountedBatch _batch;

    public SceneRenderer(Log log)
    {
        _batch = new CountedBatch(_counter);
        _meshes = new MeshCache(log);
        _shader = new LitShader(log);
        _meshPass = new MeshPass(_meshes, _shader, _batch, _counter);
        _textures = new TextureCache();
        var (font, loaded) = SystemFont.Load(log);
        _text = new FontText(font);
        _effects = new EffectsPass(font, _batch);
        _ui = new UiPass(_text, _textures, _atlas, _batch);
        _gui = new GuiPass(font, loaded);
        SpeedLinesPass.WarmUp();
    }

    public bool KeepOnGpu(Chute.Engine.Rendering.Mesh mesh) => _meshes.Hold(mesh);

    /// <summary>Set before a frame to save that frame; cleared once it has been written.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Why the last capture failed, if it did.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>Managed bytes the last frame's capture allocated (the PNG's file and path), which are no part of the game.</summary>
    public long CaptureBytes { get; private set; }

    public int MeshesDrawn => _meshPass.DrawnLastFrame;

    /// <summary>Draw calls the last finished frame sent to the GPU (meshes and rlgl's batch together).</summary>
    public int DrawCalls => _counter.DrawCalls;

    /// <summary>The canvases' share of <see cref="DrawCalls"/> in the last finished frame.</summary>
    public int UiDrawCalls { get; private set; }

    /// <summary>Triangles the last finished frame sent to the GPU.</summary>
    public int Triangles => _counter.Triangles;

    /// <summary>The measure the engine's best-fit text should use: the font the UI is drawn in.</summary>
    public ITextMeasurer TextMeasurer => _text;

    public void Render(World world)
    {
        world.UI.TextMeasurer = _text;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _scene.Collect(world);
        _meshPass.Prepare(_scene.NewSceneMeshes);
        var camera = EngineCamera.Main(world);

        Raylib.BeginDrawing();
        for (int i = 0; i < _scene.TextureCameras.Count; i++) DrawIntoTexture(world, _scene.TextureCameras[i]);

        var view = ViewOf(camera, width, height);
        SkyPass.Draw(world, camera, view);
        if (camera != null)
        {
            _meshPass.Draw(world, _scene.Meshes, view);
            _effects.Draw(_scene, view);
            SpeedLinesPass.Draw(_batch, world.Cameras.MotionBlurIntensity, world.Time.unscaledTime, width, height);
        }
        _batch.Flush();
        int beforeUi = _counter.Running;
        _ui.Draw(world);
        UiDrawCalls = _counter.Running - beforeUi;
        _gui.Draw(world.Gui.Commands);
        _batch.Flush();
        CaptureBytes = 0;
        if (CapturePath != null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            CaptureError = Screenshot.Save(CapturePath);
            CapturePath = null;
            CaptureBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Raylib.EndDrawing();
        _counter.EndFrame();
        _meshes.EndFrame();
        _textures.EndFrame();
        _atlas.EndFrame();
    }

    private void DrawIntoTexture(World world, EngineCamera camera)
    {
        var target = camera.targetTexture!;
        var gpu = _textures.GetTarget(target);
        var view = ViewOf(camera, target.width, target.height);
        _batch.Flush();
        Raylib.BeginTextureMode(gpu);
        SkyPass.Draw(world, camera, view);
        _meshPass.Draw(world, _scene.Meshes, view);
        _effects.Draw(_scene, view);
        _batch.Flush();
        Raylib.EndTextureMode();
    }

    private static CameraView ViewOf(EngineCamera? camera, int width, int height) => camera != null
        ? new CameraView(camera.transform.position, camera.transform.rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, width, height, camera.lensShiftY)
        : new CameraView(default, System.Numerics.Quaternion.Identity, 60f, 0.3f, 1000f, width, height);

    public void Dispose()
    {
        _gui.Dispose();
        _effects.Dispose();
        _textures.Dispose();
        _atlas.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _batch.Dispose();
    }
}
