namespace Glimra.Engine.Logging;

/// <summary>
/// The logging facade. Process-wide sinks receive every line; a scope opened with
/// <see cref="Capture"/> also receives the lines logged in its own async flow, so parallel
/// tests each see only their own lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> _scoped = new();
    private static volatile ILogSink[] _sinks = [];
    private static readonly Lock _gate = new();

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with its type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        _scoped.Value?.Write(level, message);
        foreach (var sink in _sinks)
            sink.Write(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks.Where(s => s != sink)];
    }

    /// <summary>Captures the lines logged from the current async flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_scoped.Value);
        _scoped.Value = capture.Sink;
        return capture;
    }

    internal static void EndCapture(LogCapture capture) => _scoped.Value = capture.Previous;
}
