using Chute.Engine;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws a frame of the world into the window: the sky, the scene's meshes through the lit shader, then the
/// immediate-mode GUI. It can save the finished frame as a PNG just before it is shown.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly MeshCache _meshes;
    private readonly LitShader _shader;
    private readonly MeshPass _meshPass;
    private readonly GuiPass _gui;

    public SceneRenderer(Log log)
    {
        _meshes = new MeshCache(log);
        _shader = new LitShader(log);
        _meshPass = new MeshPass(_meshes, _shader);
        var (font, loaded) = SystemFont.Load(log);
        _gui = new GuiPass(font, loaded);
    }

    /// <summary>Set before a frame to save that frame; cleared once it has been written.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Why the last capture failed, if it did.</summary>
    public string? CaptureError { get; private set; }

    public int MeshesDrawn => _meshPass.DrawnLastFrame;

    public void Render(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var camera = Chute.Engine.Camera.Main(world);
        var view = camera != null
            ? new CameraView(camera.transform.position, camera.transform.rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, width, height)
            : new CameraView(default, System.Numerics.Quaternion.Identity, 60f, 0.3f, 1000f, width, height);

        Raylib.BeginDrawing();
        SkyPass.Draw(world, camera, view);
        if (camera != null) _meshPass.Draw(world, view);
        _gui.Draw(world.Gui.Commands);
        if (CapturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            CaptureError = Screenshot.Save(CapturePath);
            CapturePath = null;
        }
        Raylib.EndDrawing();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _gui.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
