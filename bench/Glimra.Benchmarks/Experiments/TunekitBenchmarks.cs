using System.Text.Json;
using BenchmarkDotNet.Attributes;
using CorvelSdk;

namespace Glimra.Benchmarks.Experiments;

/// <summary>
/// Activation of a 1,000-parameter, 200-condition, 50-experiment configuration from its cached
/// text (read, conditions, experiments), and a lookup of one activated key. The yardstick of
/// activation is a bare <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> of the same text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TunekitBenchmarks
{
    private readonly AudienceProps _audience = new(
        new Dictionary<string, object?>
        {
            ["app_version"] = "2.4.1", ["device_type"] = "phone", ["device_vendor"] = "Acme", ["os"] = "android",
            ["os_version"] = "13", ["idfa"] = "", ["idfv"] = "device", ["idfm"] = "install", ["afid"] = "",
            ["device_country"] = "US", ["device_locale"] = "en", ["geo_city"] = null, ["geo_country"] = null,
        },
        new Dictionary<string, object?> { ["session_number"] = 4, ["cohort_date"] = "2026-12-01" },
        Enumerable.Range(0, 6).ToDictionary(i => $"event_{i}", i => i));

    private string _cache = "";
    private TunekitConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cache = LargeConfig.Build(parameters: 1000, conditions: 200, experiments: 50);
        _config = Activate();
    }

    [Benchmark]
    public TunekitConfig Activate() =>
        TunekitResolution.Resolve(_cache, _audience, new FirstLaunchStore(), SystemUniformRandom.Shared).Config;

    [Benchmark]
    public JsonValueKind ParseYardstick()
    {
        using var document = JsonDocument.Parse(_cache);
        return document.RootElement.ValueKind;
    }

    [Benchmark]
    public ParameterVariant GetValue() => _config.GetValue("parameter_0517");

    [Benchmark]
    public long GetValueAndRead() => _config.GetValue("parameter_0516").LongValue;

    /// <summary>Every experiment is new to this user; decisions are not kept, so each run draws again.</summary>
    private sealed class FirstLaunchStore : IExperimentStore
    {
        public bool IsFirstLaunch => true;

        public int GetSavedVariantId(int experimentId) => 0;

        public bool IsExperimentSkipped(int experimentId) => false;

        public void SetSkippedExperiment(int experimentId, bool isSkipped)
        {
        }
    }
}
