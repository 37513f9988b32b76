namespace Glimra.Engine.Logging;

/// <summary>
/// Appends lines to a file; each line is flushed so a killed process keeps its log. A line the disk
/// refuses (it is full) ends the file's part of the log for the run: the other sinks still say it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private bool _failed;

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
            if (_failed)
                return;
            try
            {
                _writer.WriteLine(LogFormat.Line(_clock.GetLocalNow(), level, message));
            }
            catch (IOException)
            {
                _failed = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The lines the disk refused are lost; the file keeps the ones before.
            }
        }
    }
}
