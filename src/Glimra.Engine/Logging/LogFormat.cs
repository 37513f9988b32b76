/*
 * Renders one log line in the invariant culture, with tags padded to five characters so that
 * messages line up after a time such as 09:05:07.042.
 */
using System.Globalization;

namespace Glimra.Engine.Logging;

internal static class LogFormat
{
    public static string Line(DateTimeOffset at, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{at:HH:mm:ss.fff} {Tag(level)} {message}");

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
