using Glimra.Engine.Loop;
using Glimra.Engine.Web;

namespace Glimra.Engine.Media;

/// <summary>
/// Downloads an image with a GET and decodes it into a <see cref="Texture"/>. The body is decoded
/// on the thread pool, so a large picture does not stall the frame; <see cref="Send"/> completes,
/// on the main loop, once the texture is ready or the request has failed. A body that is not an
/// image the codec accepts ends the request with <see cref="WebRequestResult.DataProcessingError"/>.
/// </summary>
public sealed class TextureRequest
{
    private readonly WebRequest _request;
    private readonly TextureOptions _options;

    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public TextureRequest(string url, TextureOptions? options = null)
    {
        _request = new WebRequest(url);
        _options = options ?? TextureOptions.Default;
    }

    public Uri Url => _request.Url;

    /// <summary>How long the download may take on the loop's clock; the web request's default when null.</summary>
    public TimeSpan? Timeout
    {
        get => _request.Timeout;
        set => _request.Timeout = value;
    }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>The response status; 0 when no response arrived.</summary>
    public long ResponseCode => _request.ResponseCode;

    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", a decode error, ...); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The decoded image; null until the request succeeded. The caller owns it.</summary>
    public Texture? Texture { get; private set; }

    public void SetRequestHeader(string name, string value) => _request.SetRequestHeader(name, value);

    /// <summary>Ends the download in flight as a connection error "Request aborted".</summary>
    public void Abort() => _request.Abort();

    /// <summary>Sends once; failures do not fail the task but show in <see cref="Result"/> and <see cref="Error"/>.</summary>
    public async Task Send()
    {
        var loop = MainLoop.CurrentOrNull;
        var work = DecodeWhenDownloaded(_request.Transfer(loop));
        var (outcome, decoded) = await (loop is null ? work : loop.TrackExternal(work));
        _request.Complete(outcome);
        Result = _request.Result;
        Error = _request.Error;
        if (decoded is { Succeeded: true })
        {
            Texture = decoded.Texture;
        }
        else if (decoded is not null)
        {
            Result = WebRequestResult.DataProcessingError;
            Error = decoded.Error;
        }

        IsDone = true;
    }

    // The decode follows the download on the thread pool: a hop to the loop in between would wait
    // for its next frame.
    private async Task<(WebTransferOutcome Outcome, ImageDecodeResult? Decoded)> DecodeWhenDownloaded(Task<WebTransferOutcome> transfer)
    {
        var outcome = await transfer.ConfigureAwait(false);
        if (outcome.Result != WebRequestResult.Success)
            return (outcome, null);
        // The address may carry an access token in its query; the log names the path only.
        var origin = Url.GetLeftPart(UriPartial.Path);
        // Task.Run: a transfer that ended at once would otherwise decode on the loop's thread.
        var decoded = await Task.Run(() => ImageCodec.Decode(outcome.Body, _options, origin)).ConfigureAwait(false);
        return (outcome, decoded);
    }
}
