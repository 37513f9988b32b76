/*
 * Records the lines of one Log.Capture scope and passes each on to the sink that was current
 * before it, so an outer capture also sees what a nested one logs.
 */
namespace Glimra.Engine.Logging;

public sealed class LogCapture : IDisposable
{
    internal LogCapture(ILogSink? previous)
    {
        Previous = previous;
        Sink = new ChainedSink(this);
    }

    internal ILogSink? Previous { get; }

    internal ILogSink Sink { get; }

    public CapturingLogSink Lines { get; } = new();

    public bool Contains(LogLevel level, string fragment) => Lines.Contains(level, fragment);

    /// <summary>
    /// Dispose nested captures innermost first, because this puts Previous back as the current
    /// sink.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);

    private sealed class ChainedSink(LogCapture owner) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            owner.Lines.Write(level, message);
            owner.Previous?.Write(level, message);
        }
    }
}
