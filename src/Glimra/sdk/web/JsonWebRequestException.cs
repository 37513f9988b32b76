namespace CorvelSdk;

/// <summary>A JSON service call that ended without a usable response: transport failure or a status of 400 or more.</summary>
public sealed class JsonWebRequestException : Exception
{
    public JsonWebRequestException()
    {
    }

    public JsonWebRequestException(string message)
        : base(message)
    {
    }

    public JsonWebRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public JsonWebRequestException(string message, long responseCode)
        : base(message) => ResponseCode = responseCode;

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public long ResponseCode { get; }
}
