using System.Text.Json.Nodes;
using Glimra.Engine.Logging;

namespace CorvelSdk;

/// <summary>
/// Where the user properties and event counters are kept; each save trails its burst of changes
/// by 200 ms, in the dispatchers of the current loop's <see cref="CorvelRuntime"/>.
/// </summary>
internal static class UserPropsStorage
{
    public const string kUserProperties = "USER_PROPERTIES";
    public const string kEventsCounters = "EVENT_COUNTERS";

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

    // A new closure per call: of a burst, only the last save runs.
    public static void ScheduleSave(IReadOnlyDictionary<string, object?> userProperties) =>
        CorvelRuntime.Current.UserPropsSaves.UserProperties.Dispatch(() => Storage.SetString(kUserProperties, ToJson(userProperties)));

    public static void ScheduleSave(IReadOnlyDictionary<string, int> eventCounters) =>
        CorvelRuntime.Current.UserPropsSaves.EventCounters.Dispatch(() => Storage.SetString(kEventsCounters, ToJson(eventCounters)));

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
