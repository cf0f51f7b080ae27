using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Cameras;

/// <summary>
/// The camera driver: at the camera stage of each frame it picks the live virtual camera (enabled, on an active
/// object, highest <see cref="VirtualCamera.Priority"/>, the most recently enabled among equals), runs its pipeline
/// with the frame's scaled time and puts the result on the scene's real <see cref="Camera"/>: pose, field of view,
/// clip planes and lens shift. A change of live camera is a cut. With no live virtual camera the real camera is left alone.
/// </summary>
public sealed class CameraSystem
{
    private readonly World _world;
    private readonly List<VirtualCamera> _virtualCameras = [];
    // The speed lines switch on in mid-race, at the first boost: the list has room before then.
    private readonly List<MotionBlur> _motionBlurs = new(4);
    private Camera? _foundCamera;

    internal CameraSystem(World world) => _world = world;

    /// <summary>The virtual camera that drove the real camera at the last camera step.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>The camera to drive; null drives the scene's first enabled <see cref="Camera"/>.</summary>
    public Camera? OutputCamera { get; set; }

    /// <summary>The player's choice: false keeps every camera shake still whatever its gain.</summary>
    public bool shakeEnabled { get; set; } = true;

    /// <summary>The player's choice: false draws no motion blur (nor its speed lines) whatever the effects ask.</summary>
    public bool motionBlurEnabled { get; set; } = true;

    /// <summary>The strength of motion blur to draw: the strongest enabled <see cref="MotionBlur"/>, 0 when none is on or the player turned it off.</summary>
    public float MotionBlurIntensity
    {
        get
        {
            if (!motionBlurEnabled) return 0f;
            float strongest = 0f;
            foreach (var blur in _motionBlurs)
                if (blur.IsAlive && blur.isActiveAndEnabled) strongest = MathF.Max(strongest, Mathf.Clamp01(blur.intensity));
            return strongest;
        }
    }

    internal void Register(VirtualCamera camera)
    {
        _virtualCameras.Remove(camera);
        _virtualCameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera)
    {
        _virtualCameras.Remove(camera);
        if (ActiveVirtualCamera == camera) ActiveVirtualCamera = null;
    }

    internal void Register(MotionBlur blur)
    {
        if (!ReferenceList.Contains(_motionBlurs, blur)) _motionBlurs.Add(blur);
    }

    internal void Unregister(MotionBlur blur) => ReferenceList.Remove(_motionBlurs, blur);

    internal void Update(float deltaTime)
    {
        var live = PickLive();
        if (live != ActiveVirtualCamera)
        {
            ActiveVirtualCamera = live;
            live?.OnBecameLive();
        }
        if (live == null) return;

        var state = live.UpdateState(deltaTime);
        var camera = ResolveCamera();
        if (camera == null) return;
        camera.transform.SetPositionAndRotation(state.Position, state.Rotation);
        camera.fieldOfView = state.Lens.FieldOfView;
        camera.nearClipPlane = state.Lens.NearClipPlane;
        camera.farClipPlane = state.Lens.FarClipPlane;
        camera.lensShiftY = state.Lens.LensShiftY;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        // Walk from the most recently enabled, so it wins a tie.
        for (int i = _virtualCameras.Count - 1; i >= 0; i--)
        {
            var c = _virtualCameras[i];
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority) best = c;
        }
        return best;
    }

    private Camera? ResolveCamera()
    {
        if (OutputCamera != null) return OutputCamera.IsAlive ? OutputCamera : null;
        if (_foundCamera == null || !_foundCamera.IsAlive || !_foundCamera.isActiveAndEnabled) _foundCamera = Camera.Main(_world);
        return _foundCamera;
    }
}
