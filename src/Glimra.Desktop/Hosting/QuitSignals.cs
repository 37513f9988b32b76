using System.Runtime.InteropServices;

namespace Glimra.Desktop.Hosting;

/// <summary>Ctrl+C and SIGTERM end the run through the ordinary quit, so the app still shuts down in order.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly QuitRequest _quit;
    private readonly PosixSignalRegistration? _terminate;

    public QuitSignals(QuitRequest quit)
    {
        _quit = quit;
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        _terminate?.Dispose();
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _quit.Request();
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        _quit.Request();
    }
}
