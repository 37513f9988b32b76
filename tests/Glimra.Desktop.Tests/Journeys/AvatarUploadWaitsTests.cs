/*
 * Drives one photo order through five uploads against a loopback store whose answers are queued
 * beforehand: four that break, then a silent one that is cancelled. The settings file points the
 * app at that store and shortens its upload wait, so it has to be written before the app starts.
 * The modal and its confirm button are looked up once and reused for each try. Times and texts are
 * gathered while the app runs and mostly asserted at the end.
 */
using Glimra.Avatars;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Testing;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// The avatar order's upload in the real app when the file store takes the connection and then
/// stalls (no answer, a head and then silence, a trickle) or closes in the middle of its answer:
/// each try fails by the upload's time-out and says so, and a cancel stops the upload at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AvatarUploadWaitsTests : IDisposable
{
    /// <summary>
    /// Goes into the app's settings as seconds and serves as the earliest time at which a stalled
    /// upload may fail.
    /// </summary>
    private static readonly TimeSpan kUploadWait = TimeSpan.FromSeconds(2);
    private const string kFailed = "Your photos could not be sent. Please try again";

    private readonly AppJourney _journey = new();
    private readonly LoopbackServer _store = new();
    private readonly string _photosDir = Directory.CreateTempSubdirectory("glimra-upload-photos-").FullName;

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_photosDir, recursive: true);
        _journey.Dispose();
    }

    [SkippableFact]
    public void EveryStalledOrBrokenUploadFailsByItsTimeOutAndACancelStopsTheNextOne()
    {
        LoopbackFault[] breaks = [LoopbackFault.Silent, LoopbackFault.HeadThenSilence, LoopbackFault.Trickle, LoopbackFault.DropMidBody];
        // The store's answers are queued in the order of the tries. Cutting an answer off in its
        // body needs a body to cut, so that fault gets a JSON answer.
        foreach (var fault in breaks)
            _store.Enqueue(fault == LoopbackFault.DropMidBody ? LoopbackResponse.Json("""{"name":"half of an answer"}""") with { Fault = fault } : LoopbackResponse.Stalled(fault));
        // The fifth answer, for the upload that is cancelled: it stays silent, so the upload is
        // still running when the cancel is clicked.
        _store.Enqueue(LoopbackResponse.Stalled(LoopbackFault.Silent));
        _journey.SettingsFile = Path.Combine(_journey.DataDir, "stalled-store.settings.json");
        // With two dollar signs only doubled braces insert a value; the single ones are the JSON's
        // own.
        File.WriteAllText(_journey.SettingsFile, $$"""{ "StorageBucketUrl": "{{_store.BaseUrl}}/v0/b/stalled", "UploadWaitSeconds": {{kUploadWait.TotalSeconds}} }""");
        string[] photos = [Photo(0), Photo(1), Photo(2)];
        using var session = _journey.StartAtTheMainScreen(450, 900);
        ClickShown(session, "AvatarsButton");
        var modal = session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(PhotoFeatureModal))!.GetComponent<PhotoFeatureModal>()!);
        var confirm = session.Invoke(_ => modal.Node.Find("ConfirmButton")!);
        session.Click(confirm);
        session.RunFrames(5);

        var failedAfter = new List<TimeSpan>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Dropping the photos starts the first upload, so the clock starts just before it.
        session.Invoke(h => h.Input.DroppedFiles.AddRange(photos));
        foreach (var fault in breaks)
        {
            session.RunUntil(h => WindowTestSession.TextsIn(h).Contains(kFailed), frameLimit: 3000);
            failedAfter.Add(clock.Elapsed);
            session.RunFrames(40);
            session.Screenshot($"avatar-upload-failed-{fault}");
            // The alert must be gone before the next try, or its text would be taken for the next
            // failure.
            session.RunUntil(h => !Shown(h, nameof(UI.InfoAlert)), frameLimit: 400);
            // Restarted just before the click, so a measured time leaves out the screenshot and
            // the alert's stay. The click in the last round starts the fifth upload.
            clock.Restart();
            session.Click(confirm);
        }

        session.RunUntil(_ => _store.Requests.Count == breaks.Length + 1, frameLimit: 600);
        session.RunFrames(20);
        var waiting = session.Invoke(WindowTestSession.TextsIn);
        session.Screenshot("avatar-upload-sending");
        session.Click(session.Invoke(h => WindowTestSession.ActiveIn(h, nameof(UI.LoaderAlert))!.Find("CancelButton")!));
        session.RunUntil(h => !Shown(h, nameof(UI.LoaderAlert)), frameLimit: 120);
        session.RunFrames(60);
        session.Screenshot("avatar-upload-cancelled");

        // A stall fails by the time-out, not before; an answer cut off may fail at once.
        var shown = string.Join(", ", failedAfter);
        foreach (var (fault, took) in breaks.Zip(failedAfter))
        {
            // With a wait of 2 seconds, a stall reported after 1.5 seconds fails the test, while a
            // cut-off answer may be reported at any time up to the latest bound.
            var earliest = fault == LoopbackFault.DropMidBody ? TimeSpan.Zero : kUploadWait;
            Assert.True(took >= earliest && took <= TimeOutBounds.Latest(kUploadWait), $"the failures showed after {shown}");
        }

        // Still five requests after the cancel and 60 more frames: the cancelled upload was not
        // sent again.
        Assert.Equal(breaks.Length + 1, _store.Requests.Count);
        Assert.Contains(waiting, t => t.StartsWith("Sending photos\u2026 ", StringComparison.Ordinal) && t.Contains(" KB of ", StringComparison.Ordinal));
        var after = session.Invoke(h => (Texts: WindowTestSession.TextsIn(h), Label: confirm.GetComponentInChildren<Text>()!.Value, Photos: modal.SelectedPhotos.Count, Modal: Shown(h, nameof(PhotoFeatureModal))));
        Assert.DoesNotContain(kFailed, after.Texts);
        // The cancel leaves the modal open with its three photos, ready to be sent again.
        Assert.Equal(("Send photos", 3, true), (after.Label, after.Photos, after.Modal));
    }

    /// <summary>A photo of two colours, a different pair per index.</summary>
    private string Photo(int index)
    {
        const int side = 160;
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Four bytes make a pixel, so i / 4 / side is the row: at i = 51200 that is pixel
            // 12800, row 80, the first of the lower half. Indexes 0 to 2 keep each channel within
            // a byte.
            var top = i / 4 / side < side / 2;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = top
                ? ((byte)(200 - (index * 60)), (byte)90, (byte)(50 + (index * 70)), (byte)255)
                : ((byte)30, (byte)(150 - (index * 40)), (byte)210, (byte)255);
        }

        var path = Path.Combine(_photosDir, $"photo-{index}.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(new Texture(side, side, pixels)));
        return path;
    }
}
