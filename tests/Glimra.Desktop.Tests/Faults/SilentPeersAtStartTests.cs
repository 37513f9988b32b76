using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Platform;
using Glimra.Frame;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>The real headless process on a first run, its geo lookup and configuration service taking the connection and never answering.</summary>
public sealed class SilentPeersAtStartTests(StudioFixture studio) : IClassFixture<StudioFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-silent-").FullName;
    private readonly LoopbackServer _silent = new() { DefaultResponse = LoopbackResponse.Stalled(LoopbackFault.Silent) };

    public void Dispose()
    {
        _silent.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    // Not a speed figure: counted from the first request, not from the process start that a loaded
    // machine makes slow, a start that waited for either request's own time-out (10 s) shows.
    [Fact]
    public async Task TheStartGoesOnWithoutTheAnswersAndSaysWhatTheRunUses()
    {
        using var app = DesktopProcess.Start(
            ["--headless", "--data-dir", _data],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = null,
                ["GLIMRA__ServicesAddress"] = studio.Services.Origin,
                ["GLIMRA__ConfigServiceAddress"] = _silent.BaseUrl,
                ["GLIMRA__GeoServiceAddress"] = _silent.BaseUrl,
            });
        var bootstrapped = app.WaitForOutput("App bootstrapped");
        var bootstrappedSeen = DateTimeOffset.UtcNow;
        if (bootstrapped)
        {
            // Both requests are still waiting for their answers when the app quits.
            await _silent.WhenReceived(2).WaitAsync(TimeSpan.FromSeconds(10));
            app.Terminate();
        }

        var code = app.WaitForExit();

        Assert.True(bootstrapped && code == 0, app.Output + app.Errors);
        Assert.Contains("WARN  Remote config: no answer within 3 s; this run uses the defaults", app.Output, StringComparison.Ordinal);
        Assert.Contains("INFO  Geo lookup: no answer within 3 s", app.Output, StringComparison.Ordinal);
        Assert.Equal(2, _silent.Requests.Count);
        var waited = bootstrappedSeen - _silent.Requests.Min(r => r.ReceivedAt);
        Assert.True(waited <= TimeOutBounds.Latest(new AppSettings().StartupNetworkWait), $"the start ended {waited} after its first request");
    }
}
