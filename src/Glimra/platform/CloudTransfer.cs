using Glimra.Engine.Web;

namespace Glimra.Platform;

/// <summary>
/// An upload to the file store as its caller follows it, over one or more requests: the bytes
/// sent so far out of the total, and a stop that ends the request in flight and every one after.
/// </summary>
public sealed class CloudTransfer
{
    private WebRequest? _current;
    private long _finishedBytes;

    /// <summary>How many bytes the whole upload holds; set by whoever knows them.</summary>
    public long TotalBytes { get; set; }

    /// <summary>The bytes of the finished requests and of the one in flight.</summary>
    public long SentBytes => _finishedBytes + (_current?.UploadedBytes ?? 0);

    public bool IsStopped { get; private set; }

    /// <summary>Whether the user stopped it, rather than a time-out.</summary>
    public bool IsCancelledByUser { get; private set; }

    public void Cancel()
    {
        IsCancelledByUser = true;
        Stop();
    }

    public void Stop()
    {
        IsStopped = true;
        _current?.Abort();
    }

    /// <summary>The request about to be sent for the upload.</summary>
    /// <exception cref="CloudRequestException">The transfer has been stopped.</exception>
    public void Begin(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsStopped)
            throw new CloudRequestException("The upload was stopped.");
        _current = request;
    }

    /// <summary>The request succeeded: its bytes count as sent.</summary>
    public void End(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_current != request)
            return;
        _finishedBytes += request.UploadedBytes;
        _current = null;
    }
}
