/*
 * Opens the file for append in the constructor and holds it until Dispose; Write and Dispose share
 * one lock, so lines from several threads do not interleave.
 */
namespace Glimra.Engine.Logging;

/// <summary>Appends lines to a file; each line is flushed so a killed process keeps its log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();

    public FileLogSink(string path, TimeProvider? clock = null)
    {
        // FileStream creates a missing file but not its folder; GetFullPath gives a bare name such
        // as app.log a directory part.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _clock = clock ?? TimeProvider.System;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _writer.WriteLine(LogFormat.Line(_clock.GetLocalNow(), level, message));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
