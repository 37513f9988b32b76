/*
 * Formats each entry with LogFormat, stamped with local time from the given clock or the system's,
 * and splits errors from the other levels by output stream.
 */
namespace Glimra.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TimeProvider _clock;

    public ConsoleLogSink(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    public void Write(LogLevel level, string message)
    {
        var line = LogFormat.Line(_clock.GetLocalNow(), level, message);
        if (level == LogLevel.Error)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}
