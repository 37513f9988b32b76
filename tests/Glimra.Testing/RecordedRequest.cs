using System.Text;

namespace Glimra.Testing;

/// <summary>A request as the <see cref="LoopbackServer"/> received it.</summary>
public sealed class RecordedRequest
{
    internal RecordedRequest(string method, string target, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body, DateTimeOffset receivedAt)
    {
        Method = method;
        Target = target;
        Headers = headers;
        Body = body;
        ReceivedAt = receivedAt;
    }

    public string Method { get; }

    /// <summary>The request target exactly as sent: path and query.</summary>
    public string Target { get; }

    /// <summary>Every header line, in the order sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    public byte[] Body { get; }

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>When it arrived, on the clock the server was given.</summary>
    public DateTimeOffset ReceivedAt { get; }

    /// <summary>The first value of the named header, or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
