using Glimra.Engine.Loop;
using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>A texture request for a picture's address, sent when made.</summary>
internal sealed class PictureDownload
{
    private PictureDownload(string url)
    {
        Url = url;
        Request = new TextureRequest(url);
        Sent = Request.Send();
    }

    public string Url { get; }

    public TextureRequest Request { get; }

    /// <summary>Completes, on the main loop, once the request is done.</summary>
    public Task Sent { get; }

    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public static PictureDownload Start(string url) => new(url);

    /// <summary>Drops a download nobody will show: its texture is freed once it has arrived.</summary>
    public void Discard() => FreeWhenDone().Forget("Discarded picture download");

    private async Task FreeWhenDone()
    {
        await Sent;
        Request.Texture?.Dispose();
    }
}
