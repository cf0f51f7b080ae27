/*
 * Writes three lines through a FileLogSink, reads them back while the sink is still open, and then
 * checks that a further write allocates nothing.
 */
using Chute.Engine.Logging;

namespace Chute.Engine.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void Each_line_names_its_level_reaches_the_file_at_once_and_allocates_nothing()
    {
        // The GUID keeps runs from sharing a folder. Nothing here creates it, so the sink has to.
        string folder = Path.Combine(Path.GetTempPath(), "chute-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "chute.log");
        try
        {
            using (var sink = new FileLogSink(path))
            {
                sink.Write(LogLevel.Info, "Player");
                sink.Write(LogLevel.Warning, "short of slots");
                sink.Write(LogLevel.Error, "no path");
                // Written through before the sink closes: a crash mid-race keeps what was logged.
                using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                    Assert.Equal(["[Info] Player", "[Warning] short of slots", "[Error] no path"], reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));

                // An obstacle hit logs the racer's tag in mid-race.
                Assert.Equal(0, TestWorld.FewestBytesAllocated(() => sink.Write(LogLevel.Info, "Player")));
            }
        }
        finally
        {
            // The sink is disposed before this runs, so it no longer holds the file open. The
            // check covers a constructor that threw before the folder existed.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
