using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Desktop.Hosts;

/// <summary>
/// The renderer of a world that is never drawn (a headless run, the start-up warm-up): it draws nothing, and it takes
/// every mesh offered to keep, since nothing will ever read it. A level's merged stretches are then built one after
/// another into the same few arrays as in the window, rather than each held on the heap for no one.
/// </summary>
internal sealed class HeadlessRenderer : IFrameRenderer
{
    public void Render(World world) { }

    public bool KeepOnGpu(Mesh mesh) => true;
}
