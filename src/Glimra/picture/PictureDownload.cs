using Glimra.Engine.Loop;
using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>A texture request for a picture's address, sent when made, bounded by its time-out.</summary>
internal sealed class PictureDownload
{
    private PictureDownload(string url, TimeSpan timeout)
    {
        Url = url;
        Request = new TextureRequest(url) { Timeout = timeout };
        Sent = Request.Send();
    }

    public string Url { get; }

    public TextureRequest Request { get; }

    /// <summary>Completes, on the main loop, once the request is done.</summary>
    public Task Sent { get; }

    /// <summary>Whether <see cref="Abort"/> ended it.</summary>
    public bool Aborted { get; private set; }

    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public static PictureDownload Start(string url, TimeSpan timeout) => new(url, timeout);

    /// <summary>Ends the download now; it then fails as aborted, unless it had already ended.</summary>
    public void Abort()
    {
        if (Request.IsDone)
            return;
        Aborted = true;
        Request.Abort();
    }

    /// <summary>Drops a download nobody will show: its texture is freed once it has arrived.</summary>
    public void Discard() => FreeWhenDone().Forget("Discarded picture download");

    private async Task FreeWhenDone()
    {
        await Sent;
        Request.Texture?.Dispose();
    }
}
