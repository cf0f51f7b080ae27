using System.Numerics;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (+x right, +y up, +z forward) meets OpenGL's right-handed eye
/// space, which looks down −z. The view matrix mirrors z; a mirror turns every triangle's winding around, so the 3D
/// pass culls the faces OpenGL calls front-facing (<see cref="CullForEngineBackFaces"/>). Everything else (lighting,
/// fog, cull distances) works in the engine's own frame. Matrices here are System.Numerics row-vector matrices;
/// <see cref="ToRaylib"/> transposes them for Raylib-cs, which reads them column-vector style.
/// </summary>
internal static class GlFrame
{
    /// <summary>rlgl's RL_CULL_FACE_FRONT: after the mirror, the engine's back faces are the ones OpenGL sees as front.</summary>
    public const int CullForEngineBackFaces = 0;

    /// <summary>rlgl's RL_CULL_FACE_BACK, Raylib's own setting for its 2D drawing.</summary>
    public const int CullRaylibDefault = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>
    /// OpenGL's perspective (depth −1 … 1) with a vertical field of view, as a row-vector matrix. A lens shift moves
    /// the picture down by that many half-heights (the eye looks down −z, so the shift rides on eye z).
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far, float lensShiftY = 0f)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, lensShiftY, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}

/// <summary>This frame's camera: where it is and how it projects, in the engine's frame and in OpenGL's.</summary>
internal readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float fovDegrees, float near, float far, int width, int height, float lensShiftY = 0f)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Near = MathF.Max(near, 1e-3f);
        Far = MathF.Max(far, Near * 1.001f);
        float fov = Math.Clamp(fovDegrees, 1f, 179f);
        float aspect = height > 0 ? width / (float)height : 1f;
        ViewProjection = GlFrame.View(position, rotation) * GlFrame.Perspective(fov, aspect, Near, Far, float.IsFinite(lensShiftY) ? lensShiftY : 0f);
        Width = width;
        Height = height;
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float Near { get; }
    public float Far { get; }
    public Matrix4x4 ViewProjection { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The screen point of a world point (origin top-left); false when it lies behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Width, (0.5f - clip.Y / clip.W * 0.5f) * Height);
        return true;
    }
}
