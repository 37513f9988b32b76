using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glimra.Engine.Logging;
using Glimra.RemoteConfig;

namespace Glimra.Avatars;

/// <summary>Reads a remote key that holds a JSON object into its record.</summary>
internal static class RemoteTexts
{
    /// <summary>The record, or null when the key holds nothing usable (logged).</summary>
    public static T? Read<T>(IRemoteConfigService remoteConfigService, string key, JsonTypeInfo<T> info)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(remoteConfigService.GetValue(key).StringValue, info);
        }
        catch (JsonException e)
        {
            Log.Exception(e, $"\"{key}\" could not be read");
            return null;
        }
    }
}
