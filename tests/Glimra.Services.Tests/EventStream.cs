/*
 * Lets a test read a server-sent event stream step by step. Open sends the request and checks
 * status and media type, then Next is called once for each expected event, and DisposeAsync closes
 * the reader and the response. The instance keeps the position in the stream, so calls to Next
 * must follow one another.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Glimra.Services.Tests;

/// <summary>A client of a server-sent event stream: reads one event (name and data line) at a time, with a bounded wait.</summary>
internal sealed class EventStream : IAsyncDisposable
{
    private static readonly TimeSpan kWait = TimeSpan.FromSeconds(20);
    private readonly HttpResponseMessage _response;
    private readonly StreamReader _reader;

    private EventStream(HttpResponseMessage response, StreamReader reader)
    {
        _response = response;
        _reader = reader;
    }

    public static async Task<EventStream> Open(HttpClient client, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        // Returns as soon as the headers are in. The default would wait for the whole body, which
        // does not end while the stream is open.
        var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return new EventStream(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
    }

    /// <summary>The next event, or null when the stream ended.</summary>
    public async Task<(string Name, string Data)?> Next()
    {
        // The limit covers the whole event, not each line. When it runs out, ReadLineAsync throws
        // and the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(kWait);
        string? name = null;
        string? data = null;
        while (await _reader.ReadLineAsync(timeout.Token) is { } line)
        {
            // A blank line completes an event, which must have had both an event line and a data
            // line.
            if (line.Length == 0)
            {
                Assert.NotNull(name);
                Assert.NotNull(data);
                return (name, data);
            }
            if (line.StartsWith("event: ", StringComparison.Ordinal))
                name = line["event: ".Length..];
            else if (line.StartsWith("data: ", StringComparison.Ordinal))
                data = line["data: ".Length..];
            else
                Assert.Fail($"not an event line: {line}");
        }
        // Ending between two events is fine; a name already read here means the stream broke off
        // inside an event.
        Assert.Null(name);
        return null;
    }

    public ValueTask DisposeAsync()
    {
        _reader.Dispose();
        _response.Dispose();
        return ValueTask.CompletedTask;
    }
}
