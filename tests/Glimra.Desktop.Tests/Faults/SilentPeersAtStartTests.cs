using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Platform;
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

    // Not a speed figure: a start that waited for either request would pass its 10-second time-out.
    // Counted from the first request's arrival, as a loaded machine can stretch the process's own start.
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
        var bootstrappedAt = DateTimeOffset.UtcNow;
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
        var took = bootstrappedAt - _silent.Requests.Min(r => r.ReceivedAt);
        Assert.InRange(took, TimeSpan.Zero, TimeSpan.FromSeconds(10));
    }
}
