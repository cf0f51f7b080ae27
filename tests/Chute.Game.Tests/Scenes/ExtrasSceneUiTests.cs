/*
 * Checks that the plate behind the extras' status line follows its text. The test changes the text
 * that Build returns and steps the world after each change, since the plate is switched and
 * resized during a frame, then goes from empty to short to longer and back to empty.
 */
using Chute.Engine.UI;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class ExtrasSceneUiTests
{
    [Fact]
    public void The_status_line_sits_on_a_plate_that_fits_its_text_and_hides_while_it_is_empty()
    {
        using var world = TestWorld.Create();
        var status = ExtrasSceneUi.Build(world, "Mode", "A hint");
        world.Step(TestWorld.Dt);
        var plate = world.Find("Status Plate")!.GetComponent<Image>()!;
        Assert.False(plate.enabled, "no plate behind an empty line");

        status.text = "Place 5th";
        world.Step(TestWorld.Dt);
        Assert.True(plate.enabled);
        // Kept as a number because the same rectangle is resized by the longer text below.
        float shortWidth = plate.rectTransform.sizeDelta.X;
        Assert.True(shortWidth > status.preferredWidth, $"plate {shortWidth} narrower than its text {status.preferredWidth}");

        status.text = "Flying! Steer back over the slide.";
        world.Step(TestWorld.Dt);
        Assert.True(plate.rectTransform.sizeDelta.X > shortWidth, "the plate grows with its text");

        status.text = "";
        world.Step(TestWorld.Dt);
        Assert.False(plate.enabled);
    }
}
