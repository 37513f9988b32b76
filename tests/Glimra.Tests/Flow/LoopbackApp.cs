using System.Text.Json.Nodes;
using Glimra.Engine.Storage;
using Glimra.Testing;
using Glimra.Tests.Frame;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Flow;

/// <summary>The whole app started headless against services on loopback that answer a configuration switching the onboarding.</summary>
internal static class LoopbackApp
{
    /// <summary>Starts the app on this device; a later start is far enough on for the configuration to be fetched again.</summary>
    public static AppHarness Start(LoopbackServer services, IPreferences device, bool showOnboarding, int hoursLater = 0)
    {
        services.DefaultResponse = LoopbackResponse.Json(Config([Parameter("showOnboarding", showOnboarding)]).ToJsonString());
        var app = new AppHarness(services.BaseUrl, device);
        app.Host.Clock.Advance(TimeSpan.FromHours(hoursLater));
        app.Composition.Start();
        return app;
    }

    /// <summary>Every event the collector was sent, in order.</summary>
    public static IEnumerable<JsonObject> SentEvents(LoopbackServer services) =>
        services.Requests
            .Where(r => r.Target == "/collector/event")
            .SelectMany(r => JsonNode.Parse(r.BodyText)!["events"]!.AsArray())
            .Select(e => e!.AsObject());
}
