using System.Text.Json.Nodes;
using Glimra.Engine.Logging;

namespace CorvelSdk;

/// <summary>Where the user properties and event counters are kept; each save trails its burst of changes by 200 ms.</summary>
internal static class UserPropsStorage
{
    public const string kUserProperties = "USER_PROPERTIES";
    public const string kEventsCounters = "EVENT_COUNTERS";

    private static readonly DebounceDispatcher _upUpdatesDispatcher = new(200);
    private static readonly DebounceDispatcher _ecUpdatesDispatcher = new(200);

    public static OrderedDictionary<string, object?> LoadUserProperties()
    {
        var result = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, value) in Load(kUserProperties))
            result[name] = SdkJson.ToPlain(value);
        return result;
    }

    public static OrderedDictionary<string, int> LoadEventCounters()
    {
        var result = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, value) in Load(kEventsCounters))
        {
            if (SdkJson.ToPlain(value) is long count and >= int.MinValue and <= int.MaxValue)
                result[name] = (int)count;
        }

        return result;
    }

    /// <summary>Writes the saves still waiting out their delay.</summary>
    public static void Flush()
    {
        _upUpdatesDispatcher.Flush();
        _ecUpdatesDispatcher.Flush();
    }

    // A new closure per call: of a burst, only the last save runs.
    public static void ScheduleSave(IReadOnlyDictionary<string, object?> userProperties) =>
        _upUpdatesDispatcher.Dispatch(() => Storage.SetString(kUserProperties, ToJson(userProperties)));

    public static void ScheduleSave(IReadOnlyDictionary<string, int> eventCounters) =>
        _ecUpdatesDispatcher.Dispatch(() => Storage.SetString(kEventsCounters, ToJson(eventCounters)));

    private static JsonObject Load(string key)
    {
        var text = Storage.GetString(key);
        if (text.Length == 0)
            return [];
        if (SdkJson.ParseObjectOrNull(text) is { } stored)
            return stored;
        Log.Warning($"The stored \"{key}\" is not a JSON object; starting from an empty map");
        return [];
    }

    private static string ToJson<T>(IReadOnlyDictionary<string, T> map)
    {
        var result = new JsonObject();
        foreach (var (name, value) in map)
            result[name] = SdkJson.ToNode(value);
        return result.ToJsonString();
    }
}
