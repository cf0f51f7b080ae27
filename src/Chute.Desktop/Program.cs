/*
 * Passes the command line to DesktopApp.Run, whose result becomes the process exit code.
 */
namespace Chute.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopApp.Run(args);
}
