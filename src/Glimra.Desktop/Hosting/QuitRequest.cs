namespace Glimra.Desktop.Hosting;

/// <summary>A request to end the run, from any thread (a signal, a timer, a test); acted on in the next platform phase.</summary>
internal sealed class QuitRequest
{
    private volatile bool _requested;

    public bool IsRequested => _requested;

    public void Request() => _requested = true;
}
