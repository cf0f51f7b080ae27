/*
 * Covers the shop's model preview: turning it by dragging over its picture, and tinting its body.
 * The drag tests script the pointer frame by frame through ShopFixture and compare the model's yaw
 * with the pixels moved, using the rotator's last stored pointer position to explain each turn.
 * The tint test needs no shop and builds a small model by hand.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class PreviewTests
{
    /// <summary>Degrees one frame of drag turns the preview per pixel: the default speed times the frame time.</summary>
    private const float PerPixel = 20f * ShopFixture.Dt;

    /// <summary>
    /// Heading in degrees from −180 to 180: 0 faces +Z and 90 faces +X. A turn past the ends wraps
    /// round.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The picture is the raw image that takes raycasts. Its screen position is where the tests
    /// press.
    /// </summary>
    private static (ModelRotator rotator, Vector2 picture) Preview(ShopFixture shop) =>
        (shop.World.FindObjectOfType<ModelRotator>()!, shop.ScreenOf(shop.World.Objects.FindObjectOfType<RawImage>(r => r.raycastTarget)!));

    [Fact]
    public void A_drag_across_the_picture_turns_the_model_and_stops_while_the_pointer_is_off_it()
    {
        using var shop = new ShopFixture(ShopFixture.Table(100));
        var (rotator, at) = Preview(shop);
        float start = Yaw(rotator.transform);

        shop.Input.Press(at);
        shop.Step();
        shop.Input.Drag(at + new Vector2(12, 0));
        shop.Step();
        // A pixel turns a third of a degree, so 12 pixels to the right take 4 degrees off the yaw.
        Assert.Equal(start - 12 * PerPixel, Yaw(rotator.transform), 3);

        // Off the picture, still held: nothing turns and the last position stays.
        shop.Input.Drag(new Vector2(5, 715));
        shop.Step(3);
        Assert.Equal(start - 12 * PerPixel, Yaw(rotator.transform), 3);
        Assert.Equal(at.X + 12, rotator.lastMousePos.X);

        // Back on it, the first turn covers the whole way from where the drag left.
        shop.Input.Drag(at + new Vector2(-18, 0));
        shop.Step();
        // From 12 right of the start to 18 left of it is 30 pixels, or 10 degrees back: from start
        // − 4 to start + 6.
        Assert.Equal(start + 18 * PerPixel, Yaw(rotator.transform), 3);
    }

    [Fact]
    public void A_press_outside_the_picture_stores_nothing_and_a_drag_onto_it_turns_from_the_last_stored_point()
    {
        using var shop = new ShopFixture(ShopFixture.Table(100));
        var (rotator, at) = Preview(shop);
        float start = Yaw(rotator.transform);

        shop.Input.Press(new Vector2(5, 715));
        shop.Step();
        Assert.Equal(Vector3.Zero, rotator.lastMousePos);
        shop.Input.Drag(at);
        shop.Step();

        float turned = Yaw(rotator.transform) - start;
        // With nothing stored, the turn is measured from x = 0, so it covers the pointer's whole
        // distance from the left edge.
        float expected = -at.X * PerPixel;
        // Yaw wraps, so the difference is folded back into −180 to 180: 250 becomes −110. This
        // matches only while the expected turn stays within half a circle, which means a picture
        // no more than 540 pixels from the left.
        Assert.Equal(expected, turned > 180 ? turned - 360 : turned < -180 ? turned + 360 : turned, 2);
    }

    [Fact]
    public void The_body_tint_goes_to_the_first_renderer_only_and_a_model_without_one_keeps_its_colours()
    {
        using var world = TestWorld.Create();
        var model = world.CreateObject("Model");
        // Created before the wing, which makes it the first renderer among the children.
        var body = model.CreateChild("Body").AddComponent<MeshRenderer>();
        var wing = model.CreateChild("Wing").AddComponent<MeshRenderer>();
        var tint = model.AddComponent<KadingColor>();
        tint.BodyColor = new Color(1f, 0.2f, 0.1f);
        // A model with no renderer at all is left as it is.
        world.CreateObject("Bare").AddComponent<KadingColor>();
        world.Step(TestWorld.Dt);

        Assert.Equal(tint.BodyColor, body.DrawnMaterial.GetColor("_Color"));
        Assert.Equal(Color.White, wing.DrawnMaterial.GetColor("_Color"));
        // The shared material stays white: the tint shows only in what this renderer draws.
        Assert.Equal(Color.White, body.sharedMaterial.color);
    }
}
