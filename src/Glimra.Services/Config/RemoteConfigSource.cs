using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Services.Hosting;
using Glimra.Services.Http;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Config;

/// <summary>
/// The configuration <c>GET /api/v1.0/config</c> serves: the shipped seed (or the file the options
/// name), unless one was put through <c>PUT /api/v1.0/config</c>, which is kept as
/// <c>config.json</c> in the data folder until deleted. Every text holding "{services}" has it
/// replaced by the services' own origin (for example http://127.0.0.1:5080) when the bytes are
/// built; they are built once and served as they are.
/// </summary>
public sealed class RemoteConfigSource
{
    /// <summary>The placeholder replaced by the services' origin.</summary>
    public const string kServicesPlaceholder = "{services}";

    internal const string kOverrideFileName = "config.json";
    private const string kSeedResource = "Glimra.Services.Config.seed-config.json";

    private readonly ServiceAddress _address;
    private readonly ILogger _logger;
    private readonly string _overridePath;
    private readonly Lock _replaceLock = new();
    private readonly JsonNode _seed;
    private JsonNode _current;
    private byte[]? _served;

    internal RemoteConfigSource(string dataDirectory, string? configurationFile, ServiceAddress address, ILogger logger)
    {
        _address = address;
        _logger = logger;
        _overridePath = Path.Combine(dataDirectory, kOverrideFileName);
        _seed = configurationFile is null ? LoadSeedText() : LoadFile(configurationFile);
        _current = _seed;
        if (File.Exists(_overridePath))
        {
            try
            {
                _current = Parse(File.ReadAllBytes(_overridePath), _overridePath);
                _logger.LogInformation("Serving the configuration put earlier ({Path})", _overridePath);
            }
            catch (InvalidDataException error)
            {
                _logger.LogWarning("Ignoring {Path}: {Reason}", _overridePath, error.Message);
            }
        }
    }

    /// <summary>True while a configuration put by hand replaces the seed.</summary>
    public bool IsOverridden => !ReferenceEquals(Volatile.Read(ref _current), _seed);

    /// <summary>The served configuration with "{services}" still in place (a copy).</summary>
    public JsonNode Current => Volatile.Read(ref _current).DeepClone();

    /// <summary>The shipped seed, unreplaced: the wire format with every key the app reads.</summary>
    public static JsonNode LoadSeed() => LoadSeedText();

    /// <summary>The bytes served right now, with "{services}" replaced.</summary>
    internal ReadOnlyMemory<byte> ServedBytes()
    {
        if (Volatile.Read(ref _served) is { } served)
            return served;
        lock (_replaceLock)
        {
            _served ??= Render(_current, _address.Origin);
            return _served;
        }
    }

    /// <summary>Validates and serves <paramref name="json"/> from now on, and across restarts.</summary>
    /// <exception cref="InvalidDataException">The text is not a configuration the app could activate.</exception>
    public void Replace(ReadOnlySpan<byte> json)
    {
        var node = Parse(json, "the configuration");
        lock (_replaceLock)
        {
            var temporary = _overridePath + ".tmp";
            File.WriteAllBytes(temporary, json);
            File.Move(temporary, _overridePath, overwrite: true);
            Volatile.Write(ref _current, node);
            Volatile.Write(ref _served, null);
        }
        _logger.LogInformation("The served configuration was replaced");
    }

    /// <summary>Goes back to the seed and forgets the configuration put by hand.</summary>
    public void Reset()
    {
        lock (_replaceLock)
        {
            File.Delete(_overridePath);
            Volatile.Write(ref _current, _seed);
            Volatile.Write(ref _served, null);
        }
    }

    internal static byte[] Render(JsonNode configuration, string origin)
    {
        var copy = configuration.DeepClone();
        ReplacePlaceholder(copy, origin);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, ConfigJson.Compact))
            copy.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }

    private static void ReplacePlaceholder(JsonNode? node, string origin)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj.ToList())
                {
                    if (child is JsonValue value && value.TryGetValue<string>(out var text) && text.Contains(kServicesPlaceholder, StringComparison.Ordinal))
                        obj[key] = text.Replace(kServicesPlaceholder, origin, StringComparison.Ordinal);
                    else
                        ReplacePlaceholder(child, origin);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is JsonValue value && value.TryGetValue<string>(out var text) && text.Contains(kServicesPlaceholder, StringComparison.Ordinal))
                        array[i] = text.Replace(kServicesPlaceholder, origin, StringComparison.Ordinal);
                    else
                        ReplacePlaceholder(array[i], origin);
                }
                break;
        }
    }

    private static JsonObject LoadSeedText()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(kSeedResource)
            ?? throw new InvalidOperationException($"The seed configuration {kSeedResource} is missing from the assembly.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return Parse(memory.ToArray(), "the seed configuration");
    }

    private static JsonObject LoadFile(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (InvalidDataException error)
        {
            throw new InvalidOperationException($"The configuration file {path} cannot be served: {error.Message}", error);
        }
    }

    private static JsonObject Parse(ReadOnlySpan<byte> json, string what)
    {
        try
        {
            // Read and checked once: the node is made from the checked document, not from the text again. What the
            // strict reading lets through (valid UTF-8, whole characters, one member per name, bounded depth) renders
            // back to bytes that read as they are.
            using var document = StrictJson.Parse(json.ToArray(), ConfigJson.Document.MaxDepth);
            var errors = RemoteConfigValidator.Validate(document.RootElement);
            if (errors.Count > 0)
                throw new InvalidDataException($"{what} is not in the configuration wire format: {string.Join("; ", errors.Take(10))}");
            return JsonObject.Create(document.RootElement.Clone()) ?? throw new InvalidDataException($"{what} is not an object");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{what} is not valid JSON: {error.Message}", error);
        }
    }
}
