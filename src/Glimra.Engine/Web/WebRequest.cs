using System.Text;
using Glimra.Engine.Loop;

namespace Glimra.Engine.Web;

/// <summary>
/// One HTTP request: address, method, headers and an optional body go in; <see cref="Send"/>
/// buffers the whole response and completes on the main loop with the result filled in.
/// A request is sent once.
/// </summary>
public sealed class WebRequest
{
    private static readonly HashSet<string> _transportHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Length", "Transfer-Encoding", "Host", "Connection",
    };

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private byte[]? _upload;
    private string? _uploadContentType;
    private byte[] _downloaded = [];
    private string? _downloadedText;
    private bool _sent;
    private long _uploadedBytes;
    private CancellationTokenSource? _abort;

    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an absolute http or https address: \"{url}\"", nameof(url));
        Url = uri;
        Method = method;
    }

    public Uri Url { get; }

    public string Method { get; set; }

    /// <summary>How long a request may take when it sets no time-out of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    /// <summary>How long the request may take on the loop's clock, head and body together; <see cref="DefaultTimeout"/> when null.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>How many bytes of the body have gone out so far; read from the main loop while the request runs.</summary>
    public long UploadedBytes => Interlocked.Read(ref _uploadedBytes);

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>The response status; 0 when no response headers arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", "Request timeout", "Request aborted", ...); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The buffered response body; kept for protocol errors too.</summary>
    public ReadOnlyMemory<byte> DownloadedData => _downloaded;

    /// <summary>The response body as UTF-8 text.</summary>
    public string DownloadedText => _downloadedText ??= DecodeUtf8(_downloaded);

    /// <summary>Sets a header, replacing one of the same name.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name))
            throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
        if (_transportHeaders.Contains(name))
            throw new ArgumentException($"The header \"{name}\" is managed by the transport.", nameof(name));
        // The value may be a secret: the message names the header only.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of the header \"{name}\" holds a line break or NUL.", nameof(value));
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>The body to send; a "Content-Type" header set on the request takes precedence over <paramref name="contentType"/>.</summary>
    public void SetUploadData(byte[] data, string contentType)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        _upload = data;
        _uploadContentType = contentType;
    }

    /// <summary>
    /// Sends the request and completes, on the main loop when there is one, once it is done.
    /// Transport and HTTP failures do not fail the task: they are in <see cref="Result"/> and <see cref="Error"/>.
    /// </summary>
    public async Task Send()
    {
        var loop = MainLoop.CurrentOrNull;
        var transfer = Transfer(loop);
        Complete(await (loop is null ? transfer : loop.TrackExternal(transfer)));
    }

    /// <summary>
    /// Starts the exchange off the main loop; the outcome is not applied until <see cref="Complete"/>,
    /// so that work on the response (a decode) can follow it there before the loop hears of it.
    /// </summary>
    internal Task<WebTransferOutcome> Transfer(MainLoop? loop)
    {
        if (_sent)
            throw new InvalidOperationException("A web request is sent only once.");
        _sent = true;
        var message = BuildMessage();
        var timeout = new CancellationTokenSource(Timeout ?? DefaultTimeout, loop?.Clock ?? TimeProvider.System);
        // Never disposed: it holds no timer, and an abort may come while the exchange winds down.
        var abort = new CancellationTokenSource();
        _abort = abort;
        return Run(message, timeout, abort.Token);
    }

    /// <summary>Ends a request in flight at once, as a connection error "Request aborted"; nothing once it is done or before it is sent.</summary>
    public void Abort()
    {
        if (!IsDone)
            _abort?.Cancel();
    }

    internal void Complete(WebTransferOutcome outcome)
    {
        _abort = null;
        ResponseCode = outcome.ResponseCode;
        _downloaded = outcome.Body;
        Result = outcome.Result;
        Error = outcome.Error;
        IsDone = true;
    }

    private static async Task<WebTransferOutcome> Run(HttpRequestMessage message, CancellationTokenSource timeout, CancellationToken abort)
    {
        using (message)
        using (timeout)
        using (var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort))
            return await WebTransfer.Run(message, either.Token, abort).ConfigureAwait(false);
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        HttpContent? content = null;
        if (_upload is not null)
        {
            content = new CountedContent(_upload, sent => Interlocked.Add(ref _uploadedBytes, sent));
            content.Headers.TryAddWithoutValidation("Content-Type", _uploadContentType);
        }

        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // A content header ("Content-Type") needs a content, even an empty one on a GET.
            content ??= new ByteArrayContent([]);
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }

        message.Content = content;
        return message;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static bool IsToken(string name)
    {
        foreach (var c in name)
        {
            if (c <= ' ' || c >= 0x7F || "()<>@,;:\\\"/[]?={}".Contains(c, StringComparison.Ordinal))
                return false;
        }

        return true;
    }
}
