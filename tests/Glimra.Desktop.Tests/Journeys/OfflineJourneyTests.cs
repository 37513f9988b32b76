using Glimra.Desktop.Tests.Harness;
using Glimra.Picture;
using Glimra.Services;
using Glimra.Testing;
using Microsoft.Extensions.Logging;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// The app set to studio services that are not running yet: it comes up on its shipped defaults, and
/// the picture frame says its picture could not be loaded; once the services start on that
/// address, a regenerated picture arrives, the cloud sign-in goes through, and what the app tracked
/// meanwhile reaches the collector, once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OfflineJourneyTests
{
    [SkippableFact]
    public async Task WithoutItsServicesTheAppStartsOnDefaultsAndRecoversWhenTheyCome()
    {
        using var journey = new AppJourney();
        var address = new Uri($"http://127.0.0.1:{LoopbackPorts.Refusing()}/");
        journey.SettingsFile = Path.Combine(journey.DataDir, "elsewhere.settings.json");
        await File.WriteAllTextAsync(journey.SettingsFile, $"{{ \"ServicesAddress\": \"{address}\" }}");
        var servicesData = Directory.CreateTempSubdirectory("glimra-journey-studio-").FullName;
        try
        {
            using var session = journey.StartToMainScreen();
            session.RunFrames(kTransitionFrames);
            var main = DescribeAndPickStyle(session, "A harbour at dawn", style: 0);

            session.Click(session.Invoke(_ => main.GenerateButton.Node));
            session.RunUntil(h => Shown(h, "LoadFailed"), frameLimit: 1200);
            session.RunFrames(10);
            session.Screenshot("journey-offline-1-no-picture");
            var offline = session.Invoke(WindowTestSession.TextsIn);

            await using var services = await StudioServices.StartAsync(new StudioServicesOptions
            {
                DataDirectory = servicesData,
                // Held since the test began, so nothing else took it while the app ran without it.
                ListenSocket = LoopbackPorts.Listen(address.Port).Server,
                PrerenderPictures = false,
                ConfigureLogging = logging => logging.ClearProviders(),
            });
            session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, "RegenerateButton")!));
            ShownPicture(session, frameLimit: 1200);
            session.Screenshot("journey-offline-2-back-online");
            // The cloud sign-in that failed at the start keeps being tried on its own, at most a minute apart.
            session.RunUntil(_ => services.Accounts.Count == 1, frameLimit: 6000);

            Assert.Contains(offline, t => t.StartsWith("The picture did not load.", StringComparison.Ordinal));
            Assert.False(session.Invoke(h => Shown(h, "LoadFailed")));
            using var studio = new StudioRecord(services.BaseAddress);
            var started = Assert.Single(studio.WaitForEvents(session, "session_started"));
            Assert.Equal("1", started["session_number"]);
            Assert.Single(studio.Events("session_first"));
        }
        finally
        {
            Directory.Delete(servicesData, recursive: true);
        }
    }
}
