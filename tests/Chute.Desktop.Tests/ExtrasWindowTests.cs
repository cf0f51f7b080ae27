using System.Globalization;
using Chute.Desktop.Platform;
using Chute.Desktop.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The side modes in the real window: each draws its world and its buttons, in a wide and a tall window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExtrasWindowTests(XvfbDisplay display)
{
    [WindowTheory]
    [InlineData("RoadBuilder", 1280, 720)]
    [InlineData("RoadBuilder", 720, 1280)]
    [InlineData("ModuleTrack", 1280, 720)]
    [InlineData("CarTest", 1280, 720)]
    [InlineData("CarTest", 720, 1280)]
    [InlineData("LaneRun", 1280, 720)]
    [InlineData("LaneRun", 720, 1280)]
    public void A_side_mode_draws_its_world_and_its_buttons(string scene, int width, int height)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, display.Display,
            "--scene", scene, "--seed", "6", "--frames", "90", "--screenshot", "shot.png", "--profile", temp.File("profile"),
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0].Contains(RaylibAudio.NoDeviceWarning, StringComparison.Ordinal)), run.StdErr);
        var image = PngImage.Load(temp.File("shot.png"));
        Assert.Equal((width, height), (image.Width, image.Height));

        var colours = new HashSet<int>();
        int buttons = 0, asphalt = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                if (IsButton(r, g, b)) buttons++;
                if (y > image.Height / 2 && IsAsphalt(r, g, b)) asphalt++;
            }
        Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: the frame looks blank");
        Assert.True(buttons >= 300, $"the mode's blue buttons show in only {buttons} sampled pixels");
        if (scene == "RoadBuilder") Assert.True(asphalt >= 2000, $"the road shows in only {asphalt} sampled pixels of the lower half");
    }

    // The blue face of a mode's own buttons (51, 128, 242; a little paler where the screen's effects lie over it).
    private static bool IsButton(byte r, byte g, byte b) => r is > 35 and < 120 && g is > 110 and < 180 && b > 225;

    // The road's dark grey, lit or in shade: no sky, grass or curb is that dark and that grey.
    private static bool IsAsphalt(byte r, byte g, byte b) =>
        r < 110 && g < 110 && b < 120 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 25 && r > 20;
}
