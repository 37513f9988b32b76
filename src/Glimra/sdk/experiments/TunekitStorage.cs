using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CorvelSdk;

/// <summary>Tunekit's state on the device, under the SDK's storage prefix; the decisions loaded are the current loop's <see cref="CorvelRuntime"/>'s.</summary>
public static class TunekitStorage
{
    public const string kIsNotFirstLaunch = "TUNEKIT/INFL";
    public const string kFetchCache = "TUNEKIT/FC";
    public const string kFetchTime = "TUNEKIT/FT";
    public const string kSavedVariants = "TUNEKIT/SV";
    public const string kSkippedExperiments = "TUNEKIT/SE";

    /// <summary>True only in the run in which the module was first initialised on this install.</summary>
    public static bool IsFirstLaunch => Loaded.IsFirstLaunch;

    /// <summary>The decisions as experiment resolution reads them; each call needs <see cref="Initialize"/> first.</summary>
    internal static IExperimentStore Store { get; } = new StaticStore();

    private static TunekitStorageState Loaded =>
        CorvelRuntime.Current.ExperimentStore ?? throw new InvalidOperationException("Tunekit's storage is not initialized");

    public static void Initialize() => CorvelRuntime.Current.ExperimentStore = TunekitStorageState.Load();

    /// <summary>The last fetched configuration.</summary>
    /// <exception cref="InvalidOperationException">Nothing was fetched yet: "Config cache is empty".</exception>
    /// <exception cref="JsonException">The stored text is not JSON, or repeats a property name.</exception>
    public static JsonElement GetFetchCache() => TunekitConfigParser.ReadJson(GetFetchCacheText());

    /// <summary>The last fetched configuration's JSON text.</summary>
    /// <exception cref="InvalidOperationException">Nothing was fetched yet: "Config cache is empty".</exception>
    internal static string GetFetchCacheText()
    {
        var text = Storage.GetString(kFetchCache);
        return text.Length > 0 ? text : throw new InvalidOperationException("Config cache is empty");
    }

    public static bool HasFetchCache => Storage.GetString(kFetchCache).Length > 0;

    public static void SaveFetchCache(JsonObject fetchedConfig)
    {
        ArgumentNullException.ThrowIfNull(fetchedConfig);
        Storage.SetString(kFetchCache, fetchedConfig.ToJsonString());
    }

    /// <summary>When the cache was fetched; the Unix epoch when it never was.</summary>
    public static DateTimeOffset GetFetchTime() =>
        long.TryParse(Storage.GetString(kFetchTime), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds)
        && milliseconds >= DateTimeOffset.MinValue.ToUnixTimeMilliseconds()
        && milliseconds <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : DateTimeOffset.UnixEpoch;

    public static void SaveFetchTime(DateTimeOffset fetchTime) =>
        Storage.SetString(kFetchTime, fetchTime.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>0 when no variant is saved.</summary>
    public static int GetSavedVariantId(int experimentId) => Loaded.GetSavedVariantId(experimentId);

    public static void SaveVariant(int experimentId, int variantId) => Loaded.SaveVariant(experimentId, variantId);

    /// <summary>False when unknown.</summary>
    public static bool IsExperimentSkipped(int experimentId) => Loaded.IsExperimentSkipped(experimentId);

    public static void SetSkippedExperiment(int experimentId, bool isSkipped) => Loaded.SetSkippedExperiment(experimentId, isSkipped);

    private sealed class StaticStore : IExperimentStore
    {
        public bool IsFirstLaunch => TunekitStorage.IsFirstLaunch;

        public int GetSavedVariantId(int experimentId) => TunekitStorage.GetSavedVariantId(experimentId);

        public bool IsExperimentSkipped(int experimentId) => TunekitStorage.IsExperimentSkipped(experimentId);

        public void SetSkippedExperiment(int experimentId, bool isSkipped) => TunekitStorage.SetSkippedExperiment(experimentId, isSkipped);
    }
}
