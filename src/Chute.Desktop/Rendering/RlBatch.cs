using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Starting a run of vertices in rlgl's batch with a texture. rlgl's begin resets the texture when the draw mode
/// changes, and setting a texture on a full draw starts a new one in the default mode, so the texture is set on both
/// sides of the begin: whichever of the two started a new draw, the draw ends up with this mode and this texture.
/// </summary>
internal static class RlBatch
{
    public static void Begin(DrawMode mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }
}
