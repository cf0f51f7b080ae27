using System.Diagnostics;

namespace Chute.Engine.Tests.Support;

/// <summary>
/// A folder nobody may write into for as long as it lives: without write permission for an ordinary user, made
/// immutable for root (whom permissions do not stop). <see cref="Locked"/> is false where neither works.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _immutable;

    public ReadOnlyFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root" || IsRoot())
        {
            _immutable = Locked = Run("chattr", "+i", path);
            return;
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Locked = true;
    }

    public string Path { get; }

    /// <summary>True when writes into the folder are really refused on this machine.</summary>
    public bool Locked { get; }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (_immutable) Run("chattr", "-i", Path);
        else if (Locked) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool IsRoot()
    {
        try
        {
            return File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
