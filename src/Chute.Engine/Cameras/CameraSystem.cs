namespace Chute.Engine;

/// <summary>Applies the active virtual camera to the scene's camera at the camera stage of the frame.</summary>
public sealed class CameraSystem
{
    private readonly World _world;

    internal CameraSystem(World world) => _world = world;

    internal void Update(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}
