using System.Numerics;
using Chute.Engine.Effects;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The see-through things of the 3D scene, after the opaque meshes: trails as camera-facing ribbons, particles as
/// camera-facing soft discs (added or blended as their system asks), and world-space labels as glyph quads that face
/// the camera. Depth testing stays on so the track hides them, depth writes are off so they do not hide each other;
/// the batch is flushed before depth writes come back on. Vertices go to rlgl in world coordinates under the
/// camera's view-projection, so nothing is transformed here that the GPU can do.
/// </summary>
internal sealed unsafe partial class EffectsPass : IDisposable
{
    private const int DiscSize = 64;

    private readonly Font _font;
    private readonly uint _disc;
    // Room for a trail of the default capacity and its head; a longer one grows these once.
    private Vector3[] _points = new Vector3[512];
    private float[] _ages = new float[512];

    private readonly CountedBatch _batch;

    public EffectsPass(Font font, CountedBatch batch)
    {
        _font = font;
        _batch = batch;
        _disc = MakeDisc();
    }

    public int ParticlesDrawnLastFrame { get; private set; }

    public void Draw(SceneGather scene, in CameraView view)
    {
        ParticlesDrawnLastFrame = 0;
        if (!scene.HasEffects) return;

        _batch.Flush();
        var savedModelView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(view.ViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int i = 0; i < scene.Trails.Count; i++) DrawTrail(scene.Trails[i], view);

        var mode = BlendMode.Alpha;
        for (int i = 0; i < scene.Particles.Count; i++)
        {
            var system = scene.Particles[i];
            var wanted = system.blendMode == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            // A blend change flushes the batch, so only change when the next system needs it.
            if (wanted != mode)
            {
                _batch.Flush();
                Rlgl.SetBlendMode(wanted);
                mode = wanted;
            }
            DrawParticles(system, view);
        }
        if (mode != BlendMode.Alpha)
        {
            _batch.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        DrawLabels(scene.Labels, view);

        Rlgl.SetTexture(0);
        // The batch must reach the GPU while depth writes are still off.
        _batch.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    private void DrawTrail(TrailRenderer trail, in CameraView view)
    {
        int stored = trail.PointCount;
        int n = stored + (trail.emitting ? 1 : 0);
        if (n < 2) return;
        if (_points.Length < n)
        {
            _points = new Vector3[n * 2];
            _ages = new float[n * 2];
        }
        for (int i = 0; i < stored; i++)
        {
            _points[i] = trail.GetPoint(i).position;
            _ages[i] = trail.GetAge(i);
        }
        if (trail.emitting)
        {
            _points[stored] = trail.HeadPosition;
            _ages[stored] = 0f;
        }

        _batch.Reserve((n - 1) * 4);
        RlBatch.Begin(DrawMode.Quads, Rlgl.GetTextureIdDefault());
        Side(0, n, view, trail, out var prevLeft, out var prevRight, out var prevColor);
        for (int i = 1; i < n; i++)
        {
            Side(i, n, view, trail, out var left, out var right, out var color);
            Vertex(prevLeft, prevColor, 0f, 0f);
            Vertex(prevRight, prevColor, 1f, 0f);
            Vertex(right, color, 1f, 1f);
            Vertex(left, color, 0f, 1f);
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        Rlgl.End();
    }

    /// <summary>The ribbon's two edges at point <paramref name="i"/>: across its direction of travel and the line of sight.</summary>
    private void Side(int i, int n, in CameraView view, TrailRenderer trail, out Vector3 left, out Vector3 right, out Raylib_cs.Color color)
    {
        var p = _points[i];
        var along = _points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)];
        var across = Vector3.Cross(along, p - view.Position);
        float length = across.Length();
        across = length > 1e-6f ? across / length : view.Right;
        float age = _ages[i];
        var half = across * (trail.GetWidth(age) * 0.5f);
        left = p - half;
        right = p + half;
        color = RaylibColor.From(trail.GetColor(age));
    }

    private void DrawParticles(ParticleSystem system, in CameraView view)
    {
        var particles = system.Particles;
        if (particles.IsEmpty) return;
        var toWorld = system.SimulationToWorld;
        bool identity = toWorld.IsIdentity;
        _batch.Reserve(particles.Length * 4);
        RlBatch.Begin(DrawMode.Quads, _disc);
        foreach (ref readonly var p in particles)
        {
            if (p.color.a <= 0f || p.size <= 0f) continue;
            var centre = identity ? p.position : Vector3.Transform(p.position, toWorld);
            var right = view.Right * (p.size * 0.5f);
            var up = view.Up * (p.size * 0.5f);
            var c = RaylibColor.From(p.color);
            Vertex(centre - right + up, c, 0f, 0f);
            Vertex(centre + right + up, c, 1f, 0f);
            Vertex(centre + right - up, c, 1f, 1f);
            Vertex(centre - right - up, c, 0f, 1f);
        }
        Rlgl.End();
        ParticlesDrawnLastFrame += particles.Length;
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim: soft sparks and puffs without an image file.</summary>
    private static uint MakeDisc()
    {
        var pixels = new byte[DiscSize * DiscSize * 4];
        float centre = (DiscSize - 1) * 0.5f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (DiscSize * 0.5f);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * DiscSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* data = pixels)
        {
            uint id = Rlgl.LoadTexture(data, DiscSize, DiscSize, PixelFormat.UncompressedR8G8B8A8, 1);
            var texture = new Raylib_cs.Texture2D { Id = id, Width = DiscSize, Height = DiscSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return id;
        }
    }

    public void Dispose() => Rlgl.UnloadTexture(_disc);
}
