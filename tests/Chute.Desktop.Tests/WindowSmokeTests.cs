using Chute.Desktop.Platform;
using System.Text.Json;
using Chute.Desktop.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The real window under a display (a private Xvfb when none is set): screenshots are checked by colour.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(XvfbDisplay display)
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_sandbox_renders_with_the_beacon_on_the_right_and_its_ui_on_screen(int width, int height)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, display.Display,
            "--scene", "Sandbox", "--frames", "120", "--screenshot", "shot.png", "--report", "report.json", "--profile", temp.File("profile"),
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        // The console carries warnings only: at most the one line that says the game runs without sound.
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0].Contains(RaylibAudio.NoDeviceWarning, StringComparison.Ordinal)), run.StdErr);
        Assert.Equal("", run.StdOut);
        // A relative screenshot path lands in the working folder.
        var image = PngImage.Load(temp.File("shot.png"));
        Assert.Equal((width, height), (image.Width, image.Height));

        var colours = new HashSet<int>();
        int beaconLeft = 0, beaconRight = 0, soundButton = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                if (IsSoundButton(r, g, b)) soundButton++;
                if (!IsBeacon(r, g, b)) continue;
                if (x < image.Width / 2) beaconLeft++;
                else beaconRight++;
            }
        Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: the frame looks blank");
        Assert.True(beaconRight >= 100, $"the beacon (at +x) shows in only {beaconRight} sampled pixels of the right half");
        Assert.Equal(0, beaconLeft);
        // The canvas draws: the sound button's lime face shows, wherever the layout put it for this window.
        Assert.True(soundButton >= 500, $"the sound button's face shows in only {soundButton} sampled pixels");

        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("report.json")));
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("frameTimeMedianMs").GetDouble() > 0);
    }

    [WindowFact]
    public void A_screenshot_goes_to_an_absolute_path_in_a_new_folder()
    {
        using var temp = new TempFolder();
        string target = temp.File("deep/er/shot.png");
        var run = DesktopProcess.Run(Path.GetTempPath(), display.Display,
            "--scene", "Sandbox", "--seconds", "0.3", "--screenshot", target, "--profile", temp.File("profile"));
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.True(PngImage.Load(target).Width > 0);
    }

    // The beacon's unlit magenta (255, 20, 199); nothing else in the sandbox is that saturated a pink.
    private static bool IsBeacon(byte r, byte g, byte b) => r > 220 && g < 70 && b is > 160 and < 235;

    // The sound button's face (140, 242, 26): no lit surface of the yard is that bright a lime.
    private static bool IsSoundButton(byte r, byte g, byte b) => r is > 120 and < 165 && g > 225 && b < 60;
}
