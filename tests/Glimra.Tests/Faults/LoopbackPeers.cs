using System.Text.Json.Nodes;
using Glimra.Frame;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>
/// The app's four remote peers, each a scriptable loopback server answering well by default: the
/// configuration service (one parameter), the collector, the geo lookup and the status probe.
/// </summary>
public sealed class LoopbackPeers : IDisposable
{
    /// <summary>A configuration whose one parameter differs from the shipped default (0).</summary>
    public const string ConfigJson = """
        {"remote_config":{"parameters":[{"id":1,"key":"rateUsCloseButtonDelay","value":7,"description":null,"conditions":[]}],
         "conditions":[]},"experiments":[]}
        """;

    public const string GeoJson = """{"countryCode":"SE","city":"Malmo"}""";

    // From which request on the collector answered how: (first request index, accepting).
    private readonly List<(int From, bool Accepting)> _collectorPhases = [(0, true)];

    public LoopbackServer Config { get; } = new() { DefaultResponse = LoopbackResponse.Json(ConfigJson) };

    public LoopbackServer Collector { get; } = new() { DefaultResponse = LoopbackResponse.Empty() };

    public LoopbackServer Geo { get; } = new() { DefaultResponse = LoopbackResponse.Json(GeoJson) };

    public LoopbackServer Status { get; } = new() { DefaultResponse = LoopbackResponse.Json("""{"status":"ok"}""") };

    public IEnumerable<LoopbackServer> All => [Config, Collector, Geo, Status];

    public void Point(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.ConfigServiceAddress = Config.BaseUrl;
        settings.CollectorServiceAddress = Collector.BaseUrl;
        settings.GeoServiceAddress = Geo.BaseUrl;
        settings.StatusHost = Status.BaseUrl;
    }

    /// <summary>
    /// Changes the collector's answer. Call it only while nothing is in flight, so that every
    /// request is known to have had the answer before or after the change.
    /// </summary>
    public void AnswerCollector(LoopbackResponse response, bool accepting)
    {
        _collectorPhases.Add((Collector.Requests.Count, accepting));
        Collector.DefaultResponse = response;
    }

    /// <summary>Every event name in every event batch the collector accepted, in arrival order.</summary>
    public List<string> AcceptedEventNames() =>
        [.. Collector.Requests
            .Select((request, index) => (request, index))
            .Where(r => r.request.Target == "/collector/event" && _collectorPhases.Last(p => p.From <= r.index).Accepting)
            .SelectMany(r => JsonNode.Parse(r.request.BodyText)!["events"]!.AsArray())
            .Select(e => e!["event_name"]!.GetValue<string>())];

    public void Dispose()
    {
        foreach (var server in All)
            server.Dispose();
    }
}
