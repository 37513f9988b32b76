namespace Glimra.Picture;

/// <summary>A picture could not be downloaded; the message is the request's error ("HTTP/1.1 404 Not Found", ...).</summary>
public sealed class PictureDownloadException : Exception
{
    public PictureDownloadException()
    {
    }

    public PictureDownloadException(string message)
        : base(message)
    {
    }

    public PictureDownloadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
