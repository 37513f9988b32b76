using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimra.RemoteConfig;

/// <summary>
/// The build's defaults, shipped inside the app as "remote-config-defaults.json". Texts in it may
/// name the studio services' base address as "{services}"; it is filled in when the file is read.
/// </summary>
public static class RemoteConfigDefaultsFile
{
    public const string ServicesPlaceholder = "{services}";

    private const string ResourceName = "Glimra.RemoteConfig.remote-config-defaults.json";

    /// <param name="servicesBaseUrl">The studio services' absolute address, such as "http://127.0.0.1:5080".</param>
    public static RemoteConfigDefaults Load(string servicesBaseUrl)
    {
        using var stream = typeof(RemoteConfigDefaultsFile).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The app carries no \"{ResourceName}\".");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), servicesBaseUrl);
    }

    /// <exception cref="JsonException">The text is not a defaults object: not JSON, an unknown key or a value of the wrong type.</exception>
    public static RemoteConfigDefaults Parse(string json, string servicesBaseUrl)
    {
        ArgumentNullException.ThrowIfNull(json);
        var baseUrl = CheckedBaseUrl(servicesBaseUrl);
        var tree = JsonNode.Parse(json) ?? throw new JsonException("The defaults are JSON null.");
        FillPlaceholders(tree, baseUrl);
        return RemoteConfigDefaultsJson.Read(tree);
    }

    private static string CheckedBaseUrl(string servicesBaseUrl)
    {
        ArgumentNullException.ThrowIfNull(servicesBaseUrl);
        if (!Uri.TryCreate(servicesBaseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The services' address \"{servicesBaseUrl}\" is not an absolute http or https address.", nameof(servicesBaseUrl));
        return servicesBaseUrl.TrimEnd('/');
    }

    private static void FillPlaceholders(JsonNode node, string baseUrl)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj.ToArray())
                {
                    if (child is JsonValue value && Filled(value, baseUrl) is { } text)
                        obj[key] = text;
                    else if (child is not null)
                        FillPlaceholders(child, baseUrl);
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is JsonValue value && Filled(value, baseUrl) is { } text)
                        array[i] = text;
                    else if (array[i] is { } child)
                        FillPlaceholders(child, baseUrl);
                }

                break;
        }
    }

    /// <summary>The text with the placeholder filled in; null when the value is no text or has no placeholder.</summary>
    private static string? Filled(JsonValue value, string baseUrl) =>
        value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() is var text && text.Contains(ServicesPlaceholder, StringComparison.Ordinal)
            ? text.Replace(ServicesPlaceholder, baseUrl, StringComparison.Ordinal)
            : null;
}
