using System.Diagnostics;

namespace Chute.Desktop.Tests.Support;

/// <summary>
/// The display the window tests draw on: the session's own when DISPLAY is set, otherwise a private Xvfb server
/// started on a free display number for the duration of the tests. A number is free when no live server holds its
/// lock: the lock and socket of a server that died without cleaning up are cleared, so such leftovers never use up
/// the numbers. The server is asked to stop (SIGTERM) so that it removes its own lock and socket.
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
            if (!ClaimIfFree(n)) continue;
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
    /// Whether display <paramref name="n"/> can be tried: no lock, or a lock left by a server that is gone (then its
    /// lock and socket are removed). A lock that cannot be read is left alone and the number skipped.
    /// </summary>
    private static bool ClaimIfFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        try
        {
            if (File.Exists(lockFile))
            {
                if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || IsRunning(pid)) return false;
                File.Delete(lockFile);
            }
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid <= 0) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Sends SIGTERM through the system's kill command; false when it could not be sent.</summary>
    private static bool Terminate(Process server)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                UseShellExecute = false,
            });
            return kill != null && kill.WaitForExit(2000) && kill.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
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
        if (!_server.HasExited)
        {
            // A killed server leaves its lock and socket behind; a terminated one removes them.
            if (!Terminate(_server) || !_server.WaitForExit(5000)) _server.Kill();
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
