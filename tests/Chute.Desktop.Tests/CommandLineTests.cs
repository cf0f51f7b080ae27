/*
 * Pins down how command line text becomes options or a one-line error. Each test hands an argument
 * array to `CommandLine.Parse` and reads the result: `Options` when `Ok` holds, `Error` when it
 * doesn't. The two table-driven tests write their input as a single line and cut it up with
 * `Split`, while the others pass arrays directly, which lets a value hold spaces. No state is
 * shared between tests, so their order doesn't matter.
 */
namespace Chute.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with the full set of options it must produce, so a row also proves
    /// that the options it leaves out keep their defaults. An option that was not given prints as
    /// nothing after its equals sign. The row with `--frames` twice shows that the later value
    /// wins: 1, then 5, gives 5.
    /// </summary>
    public static TheoryData<string, string> ValidForms => new()
    {
        { "", "scene= level= headless=False frames= seconds= autoplay=False seed= size=1280x720 fullscreen=False" },
        { "--scene 0", "scene=0 level= headless=False frames= seconds= autoplay=False seed= size=1280x720 fullscreen=False" },
        { "--scene=Sandbox Dusk", "scene=Sandbox Dusk level= headless=False frames= seconds= autoplay=False seed= size=1280x720 fullscreen=False" },
        { "--headless --frames 120 --seed -7", "scene= level= headless=True frames=120 seconds= autoplay=False seed=-7 size=1280x720 fullscreen=False" },
        { "--seconds 2.5 --autoplay --level 3", "scene= level=3 headless=False frames= seconds=2.5 autoplay=True seed= size=1280x720 fullscreen=False" },
        { "--width 720 --height=1280 --fullscreen", "scene= level= headless=False frames= seconds= autoplay=False seed= size=720x1280 fullscreen=True" },
        { "--frames 1 --frames 5", "scene= level= headless=False frames=5 seconds= autoplay=False seed= size=1280x720 fullscreen=False" },
    };

    [Theory]
    [MemberData(nameof(ValidForms))]
    public void Valid_command_lines_are_read(string line, string expected)
    {
        var result = CommandLine.Parse(Split(line));
        // Checked before `Options` is read, with the parser's own error as the failure message.
        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        // Seconds are formatted with the invariant culture; otherwise 2.5 would print as "2,5" on
        // a machine with a decimal comma and the row would fail there.
        Assert.Equal(expected,
            $"scene={o.Scene} level={o.Level} headless={o.Headless} frames={o.Frames} seconds={o.Seconds?.ToString(System.Globalization.CultureInfo.InvariantCulture)} " +
            $"autoplay={o.Autoplay} seed={o.Seed} size={o.Width}x{o.Height} fullscreen={o.Fullscreen}");
    }

    [Fact]
    public void Debug_is_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse([]).Options!.Debug);
        Assert.True(CommandLine.Parse(["--debug"]).Options!.Debug);
        Assert.Equal("--debug takes no value", CommandLine.Parse(["--debug=1"]).Error);
    }

    [Fact]
    public void Pilot_camera_and_edge_options_are_read()
    {
        // The value -0.8 starts with a single dash and must still be taken as the lane's value,
        // not as another option.
        var o = CommandLine.Parse(["--lane", "-0.8", "--camera-offset", "0,14,-26", "--msaa", "off"]).Options!;
        Assert.Equal(-0.8f, o.Lane);
        Assert.True(o.Autoplay, "holding a lane needs the pilot");
        Assert.Equal(new System.Numerics.Vector3(0, 14, -26), o.CameraOffset);
        // Three states: off is false, on is true, and null covers both "not given" and auto.
        Assert.False(o.Msaa);
        Assert.Null(CommandLine.Parse([]).Options!.Msaa);
        // The earlier off makes this row telling: null can only come from auto replacing it.
        Assert.Null(CommandLine.Parse(["--msaa", "off", "--msaa=auto"]).Options!.Msaa);
        Assert.True(CommandLine.Parse(["--msaa", "on"]).Options!.Msaa);
    }

    [Fact]
    public void Paths_are_kept_as_given()
    {
        // `--frames 3` is needed here because a screenshot without `--frames` or `--seconds` is
        // refused.
        var o = CommandLine.Parse(["--report", "out/run.json", "--screenshot=/tmp/a b.png", "--frames", "3", "--profile", "p"]).Options!;
        Assert.Equal("out/run.json", o.ReportPath);
        Assert.Equal("/tmp/a b.png", o.ScreenshotPath);
        Assert.Equal("p", o.ProfileDirectory);
    }

    [Fact]
    public void Help_is_recognised_and_lists_every_option()
    {
        var result = CommandLine.Parse(["--help"]);
        Assert.True(result.Options!.ShowHelp);
        // The list is kept by hand, so a new option is only checked once it is added here.
        foreach (var option in new[] { "--scene", "--level", "--headless", "--seconds", "--frames", "--autoplay", "--seed", "--report",
                     "--screenshot", "--profile", "--width", "--height", "--fullscreen", "--debug", "--lane", "--camera-offset", "--msaa", "--verbose", "--help" })
            Assert.Contains(option, CommandLine.Usage);
        Assert.Contains("turns the pilot on", CommandLine.Usage);
        Assert.Contains("Exit codes: 0", CommandLine.Usage);
    }

    /// <summary>
    /// The expected text is a fragment of the error, so a row may give just its beginning. Some
    /// rows are well-formed numbers refused for their notation: 1e3 is 1000, inside the allowed
    /// range, yet exponents are not accepted. In `--frames --headless` the second option must not
    /// be swallowed as the value. The screenshot rows test combinations, where each option is valid
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-frames 3", "unexpected argument '-frames'")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames expects a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--frames 2.5", "--frames expects a whole number")]
    [InlineData("--frames ten", "--frames expects a whole number")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--seconds -1", "--seconds expects a decimal number of seconds above 0 and at most 1000000")]
    [InlineData("--seconds NaN", "--seconds expects a decimal number")]
    [InlineData("--seconds 1,5", "--seconds expects a decimal number")]
    [InlineData("--seconds 1e3", "--seconds expects a decimal number of seconds above 0 and at most 1000000 (like 2.5), not '1e3'")]
    [InlineData("--seed x", "--seed expects a whole number")]
    [InlineData("--seed 99999999999", "--seed expects a whole number from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("--report --seconds 1", "--report needs a file name")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file name")]
    [InlineData("--profile --headless", "--profile needs a folder")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--width 0", "--width expects a whole number of pixels")]
    [InlineData("--height 100000", "--height expects a whole number of pixels")]
    [InlineData("--level 0", "--level expects a whole number from 1 to 2147483647")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames or --seconds")]
    [InlineData("--lane 1.2", "--lane expects a number from -0.98 to 0.98")]
    [InlineData("--camera-offset 0,7", "--camera-offset expects three numbers")]
    [InlineData("--camera-offset 0,NaN,1", "--camera-offset expects three numbers")]
    [InlineData("--msaa 8", "--msaa expects on, off or auto")]
    public void Bad_command_lines_are_refused_with_one_line(string line, string expected)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// Knows no quoting: a line starting with `--scene=` becomes one argument whole, so no further
    /// option can follow it in a row.
    /// </summary>
    private static string[] Split(string line)
    {
        // "--scene=Sandbox Dusk" stays one argument, as a shell would pass it quoted.
        if (line.StartsWith("--scene=", StringComparison.Ordinal)) return [line];
        // Dropping empty entries turns the empty line into zero arguments instead of one empty
        // argument.
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
