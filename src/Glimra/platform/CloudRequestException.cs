namespace Glimra.Platform;

/// <summary>A cloud database or file-store request failed; the message says why, without addresses or tokens.</summary>
public sealed class CloudRequestException : Exception
{
    public CloudRequestException()
    {
    }

    public CloudRequestException(string message)
        : base(message)
    {
    }

    public CloudRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
