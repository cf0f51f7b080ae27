using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Rendering;

/// <summary>
/// What the world's enabled cameras can see, so that effects nobody can see (a rival's flame behind the camera) can
/// skip their simulation, as engines cull off-screen particle systems. Each camera's view is taken as a cone around its
/// forward direction, wide enough for any window shape the game supports, out to its far clip plane. The cones are
/// read from the cameras once per frame, at the first question; during the every-frame callbacks that is the pose the
/// camera had when the last frame was drawn, which the margins callers add cover.
/// </summary>
public sealed class CameraViews
{
    // Wider than any window the game opens (21:9 is 2.33), so an effect at the screen's edge is never skipped.
    private const float WidestAspect = 2.5f;

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private View[] _views = [];
    private int _viewCount;
    private int _frame = -1;

    internal CameraViews(World world) => _world = world;

    /// <summary>
    /// Whether some enabled camera may see a sphere of <paramref name="radius"/> around <paramref name="point"/>. With
    /// no enabled camera there is nothing to judge by, and everything counts as seen.
    /// </summary>
    public bool MaySee(Vector3 point, float radius)
    {
        if (_cameras.Count == 0) return true;
        if (_frame != _world.Time.frameCount) Refresh();
        for (int i = 0; i < _viewCount; i++)
            if (_views[i].MaySee(point, radius)) return true;
        return false;
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        _frame = -1;
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        _frame = -1;
    }

    private void Refresh()
    {
        _frame = _world.Time.frameCount;
        if (_views.Length < _cameras.Count) _views = new View[_cameras.Count];
        _viewCount = 0;
        foreach (var camera in _cameras) _views[_viewCount++] = View.Of(camera);
    }

    private readonly struct View
    {
        private readonly Vector3 _eye;
        private readonly Vector3 _forward;
        private readonly float _sin;
        private readonly float _cos;
        private readonly float _far;

        private View(Vector3 eye, Vector3 forward, float halfAngle, float far)
        {
            _eye = eye;
            _forward = forward;
            (_sin, _cos) = MathF.SinCos(halfAngle);
            _far = far;
        }

        public static View Of(Camera camera)
        {
            var t = camera.transform;
            // The cone through the corners of the widest picture, its top raised by the lens shift.
            float tanHalfHeight = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * (MathF.PI / 360f));
            float up = tanHalfHeight * (1f + MathF.Abs(camera.lensShiftY));
            float across = tanHalfHeight * WidestAspect;
            float halfAngle = MathF.Atan(MathF.Sqrt(up * up + across * across));
            return new View(t.position, t.forward, halfAngle, camera.farClipPlane);
        }

        public bool MaySee(Vector3 point, float radius)
        {
            var d = point - _eye;
            float distanceSquared = d.LengthSquared();
            if (distanceSquared <= radius * radius) return true;
            float reach = _far + radius;
            if (distanceSquared > reach * reach) return false;
            // Signed distance from the point to the cone's side (negative inside), along the side's outward normal in
            // the plane through the axis and the point. Behind the eye the true distance (to the eye) is no less, so
            // the test only ever errs towards seen.
            float along = Vector3.Dot(d, _forward);
            float across = MathF.Sqrt(MathF.Max(distanceSquared - along * along, 0f));
            return across * _cos - along * _sin < radius;
        }
    }
}
