/*
 * Connects the log to its sinks for as long as the object lives: the constructor adds them,
 * Dispose takes them out again.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.Hosting;

/// <summary>Log lines go to the console and to "glimra.log" in the data folder while the host runs.</summary>
internal sealed class HostLogging : IDisposable
{
    public const string FileName = "glimra.log";

    private readonly ConsoleLogSink _console = new();
    private readonly FileLogSink? _file;

    public HostLogging(DataDirectory data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.AddSink(_console);
        // The console sink is already in place, so the warning below has somewhere to go; _file
        // then stays null and the run continues without a file.
        try
        {
            _file = new FileLogSink(data.GetFilePath(FileName));
            Log.AddSink(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in \"{data.Path}\": {e.Message}");
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_console);
        if (_file is null)
            return;
        // Removed before it is disposed, so that the log does not hold a closed sink.
        Log.RemoveSink(_file);
        _file.Dispose();
    }
}
