/*
 * Writes one message to standard error and returns 1, ignoring its arguments.
 */
namespace Glimra.Desktop;

internal static class DesktopHost
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("The window host is not built yet.");
        return 1;
    }
}
