namespace Glimra.Engine.Web;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still in flight.</summary>
    InProgress,

    /// <summary>A response with a status below 400 arrived whole.</summary>
    Success,

    /// <summary>No usable response: name resolution, connection, transfer failure or time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The response arrived but processing its body failed.</summary>
    DataProcessingError,
}
