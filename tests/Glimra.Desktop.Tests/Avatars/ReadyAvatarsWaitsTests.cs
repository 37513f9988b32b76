/*
 * Pushes the ready-avatars screen over a loopback server whose first list answer is broken and
 * whose second is good, then follows it from spinner to failure message to retry to loaded tiles.
 * Rig wires the real database client with fakes around it and starts the database service before
 * the screen is pushed. Observations are taken in step with the run and asserted at the end,
 * because later steps change what the screen shows. The waits are measured on the host's clock.
 */
using System.Text.Json;
using Glimra.Avatars;
using Glimra.Desktop.Platform;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Fakes;
using Glimra.Notifications;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Avatars;

/// <summary>
/// The ready-avatars screen over the real database client, against a record read that stalls (no
/// answer, a head and then silence, a trickle), breaks off or is refused, on the virtual clock.
/// </summary>
public sealed class ReadyAvatarsWaitsTests
{
    /// <summary>
    /// One value serves as the client's time-out, the bound wait limit and the lower bound of the
    /// assertion, so the three cannot drift apart.
    /// </summary>
    private static readonly TimeSpan RecordWait = TimeSpan.FromSeconds(4);

    /// <summary>
    /// None is in the list as the refusal case, which Broken turns into a 503; the others are a
    /// cut-off body or a stall.
    /// </summary>
    public static TheoryData<LoopbackFault> Breaks() =>
        [LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle, LoopbackFault.DropMidBody, LoopbackFault.None];

    /// <summary>A stall of its kind; a body cut off halfway; for <see cref="LoopbackFault.None"/>, a refusal.</summary>
    private static LoopbackResponse Broken(LoopbackFault fault) => fault switch
    {
        LoopbackFault.None => LoopbackResponse.Json("""{"error": "Service unavailable"}""", 503),
        LoopbackFault.DropMidBody => LoopbackResponse.Json("""["http://127.0.0.1:9/a.png", "http://127.0.0.1:9/b.png"]""") with { Fault = LoopbackFault.DropMidBody },
        _ => LoopbackResponse.Stalled(fault),
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void AnUnreadableListSaysSoByTheRecordTimeOutAndTryAgainReadsItWithTheSpinnerMeanwhile(LoopbackFault fault)
    {
        using var log = Log.Capture();
        using var server = new LoopbackServer { DefaultResponse = new() { Body = ImageCodec.EncodePng(new Texture(10, 10, new byte[10 * 10 * 4])), ContentType = "image/png" } };
        // Held until the spinner has been seen: a refusal or a cut-off answer could otherwise come within the first frames.
        var answer = new TaskCompletionSource();
        // The queue serves the first two requests: the broken answer, held by the gate, and then
        // the good list. Later requests, the two pictures, get the default PNG. The half-second
        // delay leaves time to see the spinner after the retry.
        server.Enqueue(Broken(fault) with { Gate = answer.Task }, LoopbackResponse.Json(JsonSerializer.Serialize(new[] { $"{server.BaseUrl}/1.png", $"{server.BaseUrl}/2.png" })) with { Delay = TimeSpan.FromSeconds(0.5) });
        using var rig = Rig(server);
        var pushed = rig.Host.Clock.GetUtcNow();

        var screen = rig.Screens.Push<ReadyAvatarsScreen>();
        rig.Host.RunFrames(3);
        var spinnerWhileReading = screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy;
        // Only now may the first answer proceed; released earlier, it could replace the spinner
        // before it was looked at.
        answer.SetResult();
        var failed = screen.Node.Find("LoadFailed")!;
        rig.Host.RunPastHungWork(() => failed.ActiveInHierarchy, TimeSpan.FromSeconds(20));
        var waited = rig.Host.Clock.GetUtcNow() - pushed;
        // Taken before the tap, which hides the failure panel again.
        var told = (rig.Driver.VisibleTexts().Contains(ReadyAvatarsScreen.FailedMessage), UiDriver.IsVisible(failed.Find("RetryButton")!));
        rig.Settle();
        rig.Driver.Click(failed.Find("RetryButton")!);
        // Read straight after the click with no frames run in between by the test, so the spinner
        // must return and the panel go at once, while the second answer is still delayed.
        var afterTap = (Spinner: screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy, Failed: failed.ActiveInHierarchy);
        rig.Host.RunUntil(() => screen.Node.GetComponentsInChildren<AvatarItem>().Count(t => t.DownloadedPhoto is not null) == 2, TimeSpan.FromSeconds(10));

        Assert.True(spinnerWhileReading, "the spinner shows while the list is read");
        // A refusal or a cut-off body may fail at once, so its lower bound is zero. A stall can
        // only end by the time-out, so it must take at least the 4 seconds.
        Assert.InRange(waited, fault is LoopbackFault.None or LoopbackFault.DropMidBody ? TimeSpan.Zero : RecordWait, TimeOutBounds.Latest(RecordWait));
        Assert.Equal((true, true), told);
        Assert.Equal((true, false), afterTap);
        Assert.False(screen.Node.Find("ImageLoaderAlert")!.ActiveInHierarchy);
        Assert.False(failed.ActiveInHierarchy);
        Assert.True(log.Contains(LogLevel.Error, "\"outputImages\" could not be read"));
        const string kRead = "/rtdb/users/device-picture/outputImages.json";
        Assert.Equal([kRead, kRead], server.Requests.Take(2).Select(r => r.Target));
        // The two downloads may reach the server in either order, so their paths are sorted before
        // comparing.
        Assert.Equal(["/1.png", "/2.png"], server.Requests.Skip(2).Select(r => r.Target).Order(StringComparer.Ordinal));
    }

    private static ScreenRig Rig(LoopbackServer server)
    {
        var rig = new ScreenRig().WithScreens(new ReadyAvatarsScreen.Template());
        // Bound before the installers run and the container is built, so the services made from it
        // use the short record wait.
        rig.Container.BindInstance(WaitLimits.Default with { Record = RecordWait });
        rig.Container.BindInstance<ICloudDatabase>(new RealtimeDatabaseClient(server.BaseUrl + "/rtdb", timeout: RecordWait));
        rig.Container.BindInstance<ICloudFileStore>(new MemoryCloudFileStore());
        rig.Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string>()));
        rig.Container.BindInstance<IGalleryService>(new PickingGallery());
        rig.Container.BindInstance<INotificationService>(new FixedNotificationService("push-token"));
        rig.Container.Install(new DatabaseServiceInstaller());
        rig.Container.Install(new PhotoFeatureServiceInstaller());
        rig.Build();
        // The database service is started here, so each test can push the screen at once.
        rig.Container.Resolve<IDatabaseService>().Bootstrap();
        return rig;
    }
}
