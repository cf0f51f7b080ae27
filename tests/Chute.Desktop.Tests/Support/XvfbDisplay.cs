using System.Diagnostics;
using System.Runtime.InteropServices;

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
            if (!ClaimDisplay(n)) continue;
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
    /// Whether display <paramref name="n"/> is free: no lock, or the lock of a server that is gone (a server killed
    /// outright leaves its lock and socket behind; they are cleared here, as an X server does for a stale lock).
    /// </summary>
    private static bool ClaimDisplay(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            if (!int.TryParse(SafeRead(lockFile).Trim(), out int pid) || pid <= 0 || IsAlive(pid)) return false;
            TryDelete(lockFile);
            TryDelete(socket);
            return !File.Exists(lockFile) && !File.Exists(socket);
        }
        return !File.Exists(socket);
    }

    private static string SafeRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    private static bool IsAlive(int pid) => Kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private const int NoSuchProcess = 3;    // ESRCH
    private const int Terminate = 15;       // SIGTERM

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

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
        // Asked to stop, the server removes its lock and socket; killed outright it would leave them behind, and after
        // enough runs no display number would be left free.
        if (!_server.HasExited && Kill(_server.Id, Terminate) == 0) _server.WaitForExit(5000);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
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
