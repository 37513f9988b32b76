namespace Glimra.Engine.Logging;

/// <summary>A destination for log lines. Sinks are called on whatever thread logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
