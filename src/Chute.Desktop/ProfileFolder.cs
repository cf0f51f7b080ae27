using System.Globalization;

namespace Chute.Desktop;

/// <summary>
/// The folder that holds the player's saves and the log, claimed by one game at a time: the lock file "chute.lock"
/// is held open without sharing for the whole run and holds the owner's process id. The operating system lets go of
/// it when the process ends in any way, so a lock left by a killed game is simply taken over by the next start.
/// </summary>
internal sealed class ProfileFolder : IDisposable
{
    public const string LockFileName = "chute.lock";

    private readonly FileStream? _lock;

    private ProfileFolder(string path, FileStream? held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    public static ProfileOpening Open(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (File.Exists(full)) return ProfileOpening.Refused($"the profile {full} is a file, not a folder");
        FileStream? held = null;
        try
        {
            Directory.CreateDirectory(full);
            held = new FileStream(System.IO.Path.Combine(full, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held.SetLength(0);
            held.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            held.Flush(flushToDisk: true);
            ProbeWrite(full);
            return ProfileOpening.Opened(new ProfileFolder(full, held));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            held?.Dispose();
            return ProfileOpening.Busy($"another game is running on the profile {full} (see {LockFileName} there for its process id); close it first");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            held?.Dispose();
            return ProfileOpening.Refused($"the profile folder {full} cannot be written ({e.Message})");
        }
    }

    /// <summary>Saves are written as new files renamed into place, so the folder itself must take a new file.</summary>
    private static void ProbeWrite(string folder)
    {
        string probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }

    // A sharing violation on Windows, EWOULDBLOCK from the advisory lock elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) || (!OperatingSystem.IsWindows() && e.HResult is 11 or 35);

    public void Dispose() => _lock?.Dispose();
}

/// <summary>How claiming the profile went: the folder, or why not (another game holds it, or it cannot be written).</summary>
internal readonly record struct ProfileOpening(ProfileFolder? Folder, string? Error, bool InUse)
{
    public static ProfileOpening Opened(ProfileFolder folder) => new(folder, null, false);
    public static ProfileOpening Refused(string error) => new(null, error, false);
    public static ProfileOpening Busy(string error) => new(null, error, true);
}
