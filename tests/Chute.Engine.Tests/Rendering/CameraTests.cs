/*
 * Checks which camera a world treats as its main one, with cameras that draw into a texture and
 * one that does not, and that a virtual camera's position reaches that camera alone after a step.
 */
using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void The_main_camera_is_the_first_one_that_draws_the_window_and_virtual_cameras_drive_only_it()
    {
        using var world = TestWorld.Create();
        var preview = world.AddObject<Camera>("Preview Camera");
        // Created before the main camera, so picking simply the first camera would return this
        // one.
        preview.targetTexture = new RenderTexture(256, 256, "preview");
        preview.transform.position = new Vector3(0f, 0f, -3f);
        var main = world.AddObject<Camera>("Main Camera");
        var vcam = world.CreateObject("vcam").AddComponent<VirtualCamera>();
        vcam.transform.position = new Vector3(5f, 2f, 0f);

        Assert.Same(main, Camera.Main(world));
        world.Step(1f / 60f);

        // The preview must keep its own position while the main camera takes the virtual camera's.
        Assert.Equal(new Vector3(0f, 0f, -3f), preview.transform.position);
        Assert.Equal(new Vector3(5f, 2f, 0f), main.transform.position);
    }

    [Fact]
    public void With_only_texture_cameras_there_is_no_main_camera()
    {
        using var world = TestWorld.Create();
        world.AddObject<Camera>("Preview Camera").targetTexture = new RenderTexture(64, 64);
        Assert.Null(Camera.Main(world));
    }
}
