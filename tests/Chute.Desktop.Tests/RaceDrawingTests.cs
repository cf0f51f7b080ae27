using System.Text.Json;
using Chute.Desktop.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The race in the real window: what a frame sends to the GPU, and the HUD that the atlas draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaceDrawingTests(XvfbDisplay display)
{
    [WindowFact]
    public void The_busiest_race_keeps_to_forty_draws_a_frame_and_the_hud_pictures_show_from_the_atlas()
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, display.Display,
            "--scene", "1", "--level", "5", "--autoplay", "--seconds", "12", "--seed", "7",
            "--screenshot", "race.png", "--report", "report.json", "--profile", temp.File("profile"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");

        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("report.json")));
        int draws = json.RootElement.GetProperty("drawCalls").GetInt32();
        Assert.True(draws <= 40, $"{draws} draw calls a frame");
        // The HUD's panels and icons share the atlas, and its text lies over them where no picture covers it: once the
        // countdown has gone, the pictures go in one draw and the text in another.
        int ui = json.RootElement.GetProperty("uiDrawCalls").GetInt32();
        Assert.True(ui <= 3, $"{ui} draw calls for the HUD");

        // Each picture of the HUD's corners shows in its own colours where the layout puts it at 1280×720: a wrong
        // place in the atlas would show a neighbour's pixels or none.
        var image = PngImage.Load(temp.File("race.png"));
        AssertColour(image, 1160, 500, "the flame's yellow core", (r, g, b) => r > 240 && g is > 190 and < 240 && b < 110);
        AssertColour(image, 1118, 56, "the coin's gold", (r, g, b) => r > 200 && g is > 130 and < 190 && b < 70);
        AssertColour(image, 1204, 541, "the boost count's red badge", (r, g, b) => r > 190 && g < 90 && b < 90);
        AssertColour(image, 52, 164, "the pause button's white bar", (r, g, b) => r > 225 && g > 225 && b > 225);
    }

    private static void AssertColour(PngImage image, int x, int y, string what, Func<byte, byte, byte, bool> expected)
    {
        var (r, g, b) = image[x, y];
        Assert.True(expected(r, g, b), $"{what} at ({x}, {y}) is ({r}, {g}, {b})");
    }
}
