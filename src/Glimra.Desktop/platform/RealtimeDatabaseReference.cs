/*
 * Addresses one location as a root address plus an array of keys, and turns reads and writes there
 * into HTTP requests. Child builds a new reference from the extended key array with the same
 * sign-in and timeout, so the one it is called on does not change. GetValue and both setters meet
 * in Send, which has the address checked, escapes the keys and hands CloudHttp a function that
 * builds the request for an ID token.
 */
using System.Text;
using System.Text.Json;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>One location of a <see cref="RealtimeDatabaseClient"/>.</summary>
internal sealed class RealtimeDatabaseReference : ICloudDatabaseReference
{
    private const string kJsonType = "application/json";
    private const string kForbidden = ".$#[]/";

    private readonly string _databaseUrl;
    private readonly string[] _keys;
    private readonly CloudSignIn? _signIn;
    private readonly TimeSpan _timeout;

    /// <summary>
    /// Takes the keys unchecked and keeps the array itself, so a caller passes keys that meet
    /// Child's rules and leaves the array alone afterwards.
    /// </summary>
    public RealtimeDatabaseReference(string databaseUrl, string[] keys, CloudSignIn? signIn, TimeSpan timeout)
    {
        _databaseUrl = databaseUrl;
        _keys = keys;
        _signIn = signIn;
        _timeout = timeout;
        Path = string.Join('/', keys);
    }

    public string Path { get; }

    public ICloudDatabaseReference Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Empty pieces drop out: "/a//b/" gives the keys a and b, while "/" gives none and is
        // refused.
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length == 0)
            throw new ArgumentException("A child path needs at least one key.", nameof(path));
        foreach (var key in keys)
        {
            if (key.Any(c => char.IsControl(c) || kForbidden.Contains(c, StringComparison.Ordinal)))
                throw new ArgumentException($"The key \"{key}\" holds a character database keys may not hold (. $ # [ ] or a control character).", nameof(path));
        }

        return new RealtimeDatabaseReference(_databaseUrl, [.. _keys, .. keys], _signIn, _timeout);
    }

    public async Task<CloudDataSnapshot> GetValue()
    {
        var request = await Send("GET", "", null, $"reading \"{Path}\"");
        return new CloudDataSnapshot(_keys.Length == 0 ? "" : _keys[^1], request.DownloadedText);
    }

    /// <summary>
    /// Encode runs before any task exists, so an unsupported value throws from the call itself, not
    /// on await.
    /// </summary>
    public Task SetValue(object? value) => Put(Encode(value));

    public Task SetRawJsonValue(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Parsed only as a check; the text is sent as given, so its spacing and number format
            // stay.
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
        var location = string.Concat(_keys.Select(key => "/" + Uri.EscapeDataString(key)));
        // At the root the path is "/.json"; the keys "a b" and "c" give "/a%20b/c.json".
        var address = $"{_databaseUrl}{(location.Length == 0 ? "/" : location)}.json{query}";
        // The token is added inside the function, so each request built carries the token handed
        // to that call.
        return CloudHttp.SendSignedIn(_signIn, idToken =>
        {
            // The database's REST convention: the ID token goes in the "auth" query.
            var signed = idToken is null ? address : $"{address}{(query.Length == 0 ? '?' : '&')}auth={Uri.EscapeDataString(idToken)}";
            var request = new WebRequest(signed, method) { Timeout = _timeout };
            request.SetRequestHeader("Accept", kJsonType);
            if (body is not null)
                request.SetUploadData(body, kJsonType);
            return request;
        }, what);
    }

    private static byte[] Encode(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case string text: writer.WriteStringValue(text); break;
                case bool flag: writer.WriteBooleanValue(flag); break;
                case int number: writer.WriteNumberValue(number); break;
                case long number: writer.WriteNumberValue(number); break;
                // JSON has no number form for NaN or the infinities, so they fall through to the
                // exception.
                case double number when double.IsFinite(number): writer.WriteNumberValue(number); break;
                default: throw new ArgumentException($"A database value is a text, a boolean, a number or null, not {value.GetType().Name}.", nameof(value));
            }
        }

        // Read after the writer is disposed, because disposing flushes its buffered bytes into the
        // stream.
        return stream.ToArray();
    }
}
