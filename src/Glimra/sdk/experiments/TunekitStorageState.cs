/*
 * Holds the saved variants and skipped experiments in two dictionaries that answer every read,
 * with device storage behind them. Load builds the only kind of instance there is, reading each
 * map through LoadMap; setters change the dictionary and then hand a whole-map write to that map's
 * own dispatcher. Flush is for callers that cannot wait out the delay.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Engine.Logging;

namespace CorvelSdk;

/// <summary>
/// The loaded enrolment decisions behind <see cref="TunekitStorage"/>: changed in memory at once,
/// each map written whole 500 ms after every change.
/// </summary>
internal sealed class TunekitStorageState : IExperimentStore
{
    private readonly Dictionary<int, int> _savedVariants;
    private readonly Dictionary<int, bool> _skippedExperiments;
    private readonly DebounceDispatcher _savedVariantsDispatcher = new(500);
    private readonly DebounceDispatcher _skippedExperimentsDispatcher = new(500);

    private TunekitStorageState(bool isFirstLaunch, Dictionary<int, int> savedVariants, Dictionary<int, bool> skippedExperiments)
    {
        IsFirstLaunch = isFirstLaunch;
        _savedVariants = savedVariants;
        _skippedExperiments = skippedExperiments;
    }

    public bool IsFirstLaunch { get; }

    /// <summary>Records the first launch of this install and loads both maps.</summary>
    public static TunekitStorageState Load()
    {
        var isFirstLaunch = !Storage.GetBool(TunekitStorage.kIsNotFirstLaunch);
        if (isFirstLaunch)
            Storage.SetBoot(TunekitStorage.kIsNotFirstLaunch, true);
        // The readers return null for a value of the wrong type, which makes LoadMap leave that
        // entry out instead of failing the load.
        var saved = LoadMap(TunekitStorage.kSavedVariants, static value => value.TryGetValue(out int id) ? id : (int?)null);
        var skipped = LoadMap(TunekitStorage.kSkippedExperiments, static value => value.TryGetValue(out bool flag) ? flag : (bool?)null);
        return new TunekitStorageState(isFirstLaunch, saved, skipped);
    }

    /// <summary>
    /// An unknown experiment gives 0, so a stored variant id of 0 could not be told from none.
    /// </summary>
    public int GetSavedVariantId(int experimentId) => _savedVariants.GetValueOrDefault(experimentId);

    public void SaveVariant(int experimentId, int variantId)
    {
        // Memory changes before the dispatch, because the delayed write serialises the dictionary
        // as it stands when it runs.
        _savedVariants[experimentId] = variantId;
        _savedVariantsDispatcher.Dispatch(SaveSavedVariants);
    }

    public bool IsExperimentSkipped(int experimentId) => _skippedExperiments.GetValueOrDefault(experimentId);

    public void SetSkippedExperiment(int experimentId, bool isSkipped)
    {
        _skippedExperiments[experimentId] = isSkipped;
        _skippedExperimentsDispatcher.Dispatch(SaveSkippedExperiments);
    }

    /// <summary>Writes the maps whose delayed write has not run yet.</summary>
    public void Flush()
    {
        _savedVariantsDispatcher.Flush();
        _skippedExperimentsDispatcher.Flush();
    }

    // One bound method per map, so every dispatch is the same action: writes are delayed, never dropped.
    private void SaveSavedVariants() => Storage.SetString(TunekitStorage.kSavedVariants, ToJson(_savedVariants, static id => JsonValue.Create(id)));

    private void SaveSkippedExperiments() => Storage.SetString(TunekitStorage.kSkippedExperiments, ToJson(_skippedExperiments, static flag => JsonValue.Create(flag)));

    /// <summary>
    /// JSON property names are strings, so ids are written in invariant digits that LoadMap parses
    /// back: 7 mapped to 2 becomes {"7":2}, and an empty map becomes {}.
    /// </summary>
    private static string ToJson<T>(Dictionary<int, T> map, Func<T, JsonValue> write)
    {
        var json = new JsonObject();
        foreach (var (experimentId, value) in map)
            json[experimentId.ToString(CultureInfo.InvariantCulture)] = write(value);
        return json.ToJsonString();
    }

    private static Dictionary<int, T> LoadMap<T>(string key, Func<JsonValue, T?> read)
        where T : struct
    {
        var map = new Dictionary<int, T>();
        var text = Storage.GetString(key);
        if (text.Length == 0)
            return map;
        JsonObject? stored;
        try
        {
            // The cast gives null for an array or a bare number, so valid JSON of another shape
            // ends in the same empty map as malformed text.
            stored = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            stored = null;
        }

        if (stored is null)
        {
            Log.Warning($"The stored \"{key}\" is not a JSON object; starting from an empty map");
            return map;
        }

        foreach (var (name, node) in stored)
        {
            // Bad entries are passed over one by one: {"7":2,"x":3,"8":"a"} loads as an int map
            // with only 7 mapped to 2. What is passed over also disappears from storage at the
            // next write, which replaces the whole text. Assigning by index lets "7" and "07" both
            // parse to 7 without throwing; the later one wins.
            if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var experimentId)
                && node is JsonValue value && read(value) is { } entry)
                map[experimentId] = entry;
        }

        return map;
    }
}
