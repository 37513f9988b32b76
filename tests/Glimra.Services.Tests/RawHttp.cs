using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Glimra.Services.Tests;

/// <summary>
/// Sends a request exactly as written, for path tricks that HttpClient would tidy away
/// (it resolves "/../" before sending) or headers it writes itself (Host). Returns the status code and the body.
/// </summary>
internal static class RawHttp
{
    /// <param name="headers">Extra header lines; a "Host" among them replaces the one of <paramref name="baseAddress"/>.</param>
    public static async Task<(int Status, string Body)> Send(Uri baseAddress, string method, string target, string? body = null,
        string contentType = "application/json", IReadOnlyList<(string Name, string Value)>? headers = null)
    {
        headers ??= [];
        using var client = new TcpClient();
        await client.ConnectAsync(baseAddress.Host, baseAddress.Port);
        await using var stream = client.GetStream();
        var payload = body is null ? [] : Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"{method} {target} HTTP/1.1\r\n")
            .Append("Connection: close\r\n");
        if (!headers.Any(h => h.Name.Equals("Host", StringComparison.OrdinalIgnoreCase)))
            head.Append(CultureInfo.InvariantCulture, $"Host: {baseAddress.Authority}\r\n");
        foreach (var (name, value) in headers)
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        if (body is not null)
            head.Append(CultureInfo.InvariantCulture, $"Content-Type: {contentType}\r\nContent-Length: {payload.Length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(payload);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var status = int.Parse(response.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        var split = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : response[(split + 4)..]);
    }
}
