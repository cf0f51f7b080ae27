using System.Diagnostics;

namespace Chute.Desktop.Tests.Support;

/// <summary>
/// The display the window tests draw on: the session's own when DISPLAY is set, otherwise a private Xvfb server
/// started on a free display number for the duration of the tests.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const string ScreenGeometry = "1400x1400x24";
    private readonly Process? _server;

    public XvfbDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            Display = existing;
            return;
        }
        string? xvfb = FindXvfb();
        if (xvfb == null) return;
        for (int n = 90; n < 190 && Display == null; n++)
        {
            if (InUse(n)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", ScreenGeometry, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start);
            if (server == null) continue;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            if (WaitForSocket(n, server))
            {
                _server = server;
                Display = $":{n}";
            }
            else if (!server.HasExited)
            {
                server.Kill();
                server.Dispose();
            }
        }
    }

    /// <summary>The DISPLAY value to hand the game; null when there is neither a display nor Xvfb.</summary>
    public string? Display { get; }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null
            ? null
            : "no display and no Xvfb on this machine";

    internal static string? FindXvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Whether display <paramref name="n"/> belongs to a running server. A lock whose server is gone (killed before it
    /// could clean up) is removed with its socket, so dead servers do not use up the display numbers.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && IsRunning(pid)) return true;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool WaitForSocket(int n, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited) return false;
            if (File.Exists($"/tmp/.X11-unix/X{n}")) return true;
            server.WaitForExit(50);
        }
        return false;
    }

    public void Dispose()
    {
        if (_server == null) return;
        // Asked to stop, the server removes its lock and socket; killed outright, it would leave them behind.
        if (!_server.HasExited && SendTerminate(_server.Id) == 0) _server.WaitForExit(3000);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static int SendTerminate(int pid)
    {
        try
        {
            return SendSignal(pid, SigTerm);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}

/// <summary>A test that needs a display: skipped, with the reason, only where there is no display and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = XvfbDisplay.SkipReason;
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = XvfbDisplay.SkipReason;
}
