/*
 * Reads, writes and follows one location of a JSON database over HTTP. An instance is fixed once
 * made: Child builds a deeper one that shares the address, sign-in and time-out. GetValue and both
 * setters go through Send, which leaves the token to CloudHttp, while Listen opens a stream on its
 * own client and passes it to ReadEvents. ReadEvents folds the events into a StreamedValue and
 * reports the whole value after each change. Listen ends without an exception when the stream
 * does, so following a location for longer means calling it again.
 */
using System.Text;
using System.Text.Json;
using Glimra.Engine.Loop;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>One location of a <see cref="RealtimeDatabaseClient"/>.</summary>
internal sealed class RealtimeDatabaseReference : ICloudDatabaseReference
{
    private const string kJsonType = "application/json";
    private const string kForbidden = ".$#[]/";
    private const string kEventStreamType = "text/event-stream";
    private static readonly TimeSpan kSilenceLimit = TimeSpan.FromSeconds(90);

    // Streams stay open as long as they are listened to: a client's time-out ends with the answer's
    // headers when they are read as they come, so it bounds only the opening (as the opening's own
    // token does sooner), and the silence limit bounds the stream.
    private static readonly HttpClient StreamClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromMinutes(5),
    };

    /// <summary>
    /// Expected without a trailing slash, since Address puts one before each key; the client trims
    /// it.
    /// </summary>
    private readonly string _databaseUrl;
    private readonly string[] _keys;
    /// <summary>
    /// When null, requests go out without an "auth" query.
    /// </summary>
    private readonly CloudSignIn? _signIn;
    private readonly TimeSpan _timeout;

    public RealtimeDatabaseReference(string databaseUrl, string[] keys, CloudSignIn? signIn, TimeSpan timeout)
    {
        _databaseUrl = databaseUrl;
        _keys = keys;
        _signIn = signIn;
        _timeout = timeout;
        // Holds the keys unescaped, for messages and callers; escaping happens only in Address.
        // Empty for the root.
        Path = string.Join('/', keys);
    }

    public string Path { get; }

    public ICloudDatabaseReference Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Empty parts are dropped, so "/users//ann/" gives "users" and "ann", while "" and "/"
        // give no key and are refused.
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length == 0)
            throw new ArgumentException("A child path needs at least one key.", nameof(path));
        foreach (var key in keys)
        {
            if (key.Any(c => char.IsControl(c) || kForbidden.Contains(c, StringComparison.Ordinal)))
                throw new ArgumentException($"The key \"{key}\" holds a character database keys may not hold (. $ # [ ] or a control character).", nameof(path));
        }

        // The keys are copied into a new array, so this reference keeps its own location: "a" with
        // the child "b/c" becomes "a/b/c".
        return new RealtimeDatabaseReference(_databaseUrl, [.. _keys, .. keys], _signIn, _timeout);
    }

    public async Task<CloudDataSnapshot> GetValue()
    {
        var request = await Send("GET", "", null, $"reading \"{Path}\"");
        // A snapshot is named after the last key; the root has none and gets an empty name.
        return new CloudDataSnapshot(_keys.Length == 0 ? "" : _keys[^1], request.DownloadedText);
    }

    /// <summary>
    /// Encode runs before any task exists, so an unsupported value throws from the call itself and
    /// nothing is sent.
    /// </summary>
    public Task SetValue(object? value) => Put(Encode(value));

    /// <summary>
    /// Completes normally when the server ends the stream, cancels it or revokes the token.
    /// Failures come as CloudRequestException, and cancelling stop comes through as the
    /// cancellation itself.
    /// </summary>
    public async Task Listen(Action<CloudDataSnapshot> changed, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(changed);
        CloudHttp.RequireHttpAddress(_databaseUrl, "database");
        var what = $"listening to \"{Path}\"";
        var token = _signIn is null ? null : await _signIn.IdToken();
        using var opening = CancellationTokenSource.CreateLinkedTokenSource(stop);
        // Starts counting only after the ID token has been obtained, and covers the wait for the
        // answer's headers. The body is read under stop and the silence limit instead.
        opening.CancelAfter(_timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, Address("", token));
        request.Headers.Accept.ParseAdd(kEventStreamType);
        HttpResponseMessage response;
        try
        {
            // Tracked like every request of the loop, so a virtual clock waits for the answer instead of running past it.
            var sending = StreamClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, opening.Token);
            response = await (MainLoop.CurrentOrNull is { } loop ? loop.TrackExternal(sending) : sending);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException && !stop.IsCancellationRequested)
        {
            // The filter's "or" belongs to the type pattern and binds before "&&", so once stop is
            // cancelled no exception is wrapped. A time-out leaves stop untouched and does become
            // a CloudRequestException.
            throw new CloudRequestException($"Failed {what}: {e.Message}", e);
        }
        using (response)
        {
            // A success status is not enough: a plain JSON answer with status 200 holds no events
            // and is refused too.
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentType?.MediaType != kEventStreamType)
            {
                // A token can only have come from _signIn, so a non-null token proves that _signIn
                // is set.
                if (response.StatusCode == System.Net.HttpStatusCode.Unauthorized && token is not null)
                    _signIn!.Reject(token);
                throw new CloudRequestException($"Failed {what}: the database answered {(int)response.StatusCode} instead of a stream");
            }
            try
            {
                await ReadEvents(await response.Content.ReadAsStreamAsync(stop), changed, token, stop);
            }
            catch (Exception e) when (e is IOException or HttpRequestException or JsonException or OperationCanceledException && !stop.IsCancellationRequested)
            {
                // The silence limit also ends here: it cancels the read while stop is not
                // cancelled, and so counts as a broken stream.
                throw new CloudRequestException($"Failed {what}: the stream broke ({e.Message})", e);
            }
        }
    }

    /// <summary>
    /// Reads events until the stream ends, a <c>cancel</c> (reading is no longer allowed) or an
    /// <c>auth_revoked</c> (the ID token expired: the next stream gets a new one). A stream silent for
    /// three keep-alive periods is taken as broken.
    /// </summary>
    private async Task ReadEvents(Stream body, Action<CloudDataSnapshot> changed, string? token, CancellationToken stop)
    {
        using var reader = new StreamReader(body, Encoding.UTF8);
        // Starts empty for each stream and lives as long as it, because a patch only makes sense
        // on top of the events before it.
        var value = new StreamedValue();
        string? name = null;
        string? data = null;
        while (true)
        {
            // A new source for each line restarts the limit, so it measures the gap between lines
            // and not the stream's age. Any line counts, even one whose event is ignored.
            using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop);
            silence.CancelAfter(kSilenceLimit);
            var line = await reader.ReadLineAsync(silence.Token);
            if (line is null)
                return;
            // Lines with text only collect an event; the blank line after them completes it.
            // "event: put", then "data: {"path":"/a","data":1}", then a blank line turns an empty
            // value into {"a":1}. An event cut off before its blank line is dropped.
            if (line.Length > 0)
            {
                if (line.StartsWith("event:", StringComparison.Ordinal))
                    name = line["event:".Length..].Trim();
                else if (line.StartsWith("data:", StringComparison.Ordinal))
                    data = line["data:".Length..].Trim();
                continue;
            }
            // Other event names, and a put or patch without data, match no case and are merely
            // cleared.
            switch (name)
            {
                case "put" or "patch" when data is not null:
                    value.Apply(name, data);
                    // The callback gets the full value, not the change, and runs to its end before
                    // the next line is read.
                    changed(new CloudDataSnapshot(_keys.Length == 0 ? "" : _keys[^1], value.Json));
                    break;
                case "cancel":
                    return;
                case "auth_revoked":
                    if (token is not null)
                        _signIn!.Reject(token);
                    return;
            }
            (name, data) = (null, null);
        }
    }

    public Task SetRawJsonValue(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Parsed only as a check, so bad text fails before a request is made; the text itself
            // is sent as it was given.
            using var document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Not JSON: {e.Message}", nameof(json), e);
        }

        return Put(Encoding.UTF8.GetBytes(json));
    }

    private async Task Put(byte[] body)
    {
        // print=silent: the service answers 204 instead of echoing the value back.
        await Send("PUT", "?print=silent", body, $"writing \"{Path}\"");
    }

    private Task<WebRequest> Send(string method, string query, byte[]? body, string what)
    {
        CloudHttp.RequireHttpAddress(_databaseUrl, "database");
        // The request is built inside the callback because the token is part of its address.
        return CloudHttp.SendSignedIn(_signIn, idToken =>
        {
            var request = new WebRequest(Address(query, idToken), method) { Timeout = _timeout };
            request.SetRequestHeader("Accept", kJsonType);
            if (body is not null)
                request.SetUploadData(body, kJsonType);
            return request;
        }, what);
    }

    /// <summary>The location's address; the database's REST convention puts the ID token in the "auth" query.</summary>
    private string Address(string query, string? idToken)
    {
        // Keys are escaped one by one so that the slashes between them stay separators. The keys
        // "users" and "ann b" with the query "?print=silent" and the token "t" give
        // "/users/ann%20b.json?print=silent&auth=t"; the root gives "/.json".
        var location = string.Concat(_keys.Select(key => "/" + Uri.EscapeDataString(key)));
        var address = $"{_databaseUrl}{(location.Length == 0 ? "/" : location)}.json{query}";
        return idToken is null ? address : $"{address}{(query.Length == 0 ? '?' : '&')}auth={Uri.EscapeDataString(idToken)}";
    }

    private static byte[] Encode(object? value)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, as that flushes its buffered
        // bytes.
        using (var writer = new Utf8JsonWriter(stream))
        {
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case string text: writer.WriteStringValue(text); break;
                case bool flag: writer.WriteBooleanValue(flag); break;
                case int number: writer.WriteNumberValue(number); break;
                case long number: writer.WriteNumberValue(number); break;
                // NaN and the infinities have no JSON form and fall to the default case, as do
                // float, decimal and collections.
                case double number when double.IsFinite(number): writer.WriteNumberValue(number); break;
                default: throw new ArgumentException($"A database value is a text, a boolean, a number or null, not {value.GetType().Name}.", nameof(value));
            }
        }

        return stream.ToArray();
    }
}
