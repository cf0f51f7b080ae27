using Chute.Desktop.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The pause menu and the settings popup in the real window: on screen, with the keys' focus framed.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseWindowTests(XvfbDisplay display)
{
    [WindowTheory]
    [InlineData("pause", 1280, 720)]
    [InlineData("settings", 720, 1280)]
    public void The_menu_opens_over_the_race_with_its_default_button_framed(string menu, int width, int height)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, display.Display,
            "--scene", "1", "--open", menu, "--frames", "20", "--screenshot", "shot.png", "--profile", temp.File("profile"),
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");

        var image = PngImage.Load(temp.File("shot.png"));
        int frame = 0, window = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (IsFocusFrame(r, g, b)) frame++;
                if (IsWindow(r, g, b) && Math.Abs(x - image.Width / 2) < image.Width / 8) window++;
            }
        Assert.True(frame >= 300, $"the focus frame shows in only {frame} pixels");
        Assert.True(window >= 5000, $"the menu's window shows in only {window} pixels near the middle");
        // Nothing was stored: a fresh profile keeps no settings it was not given.
        Assert.DoesNotContain("settings.", File.ReadAllText(temp.File("profile/prefs.json")), StringComparison.Ordinal);
    }

    // The frame's gold (255, 219, 64) over the menu.
    private static bool IsFocusFrame(byte r, byte g, byte b) => r > 235 && g is > 195 and < 240 && b < 110;

    // The menu window's deep blue (26, 36, 77), a little lighter or darker where the race shows through its edge.
    private static bool IsWindow(byte r, byte g, byte b) => r < 45 && g is > 25 and < 55 && b is > 60 and < 100;
}
