using System.Diagnostics;

namespace Chute.Desktop.Tests.Support;

/// <summary>Runs the real built game (Chute.Desktop.dll, copied beside the tests) as a child process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Chute.Desktop.dll");

    /// <summary>
    /// Runs the game with <paramref name="args"/> in <paramref name="workingDirectory"/>. The display variables are
    /// removed from its environment and <paramref name="display"/> (if any) is set as DISPLAY.
    /// </summary>
    public static Result Run(string workingDirectory, string? display, params string[] args) =>
        Run(workingDirectory, display, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string, string?, string[])"/>, with extra variables in the game's environment.</summary>
    public static Result Run(string workingDirectory, string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>A scratch folder for one test, removed with it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chute-desktop-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover scratch folder in the temp directory is harmless.
        }
    }
}
