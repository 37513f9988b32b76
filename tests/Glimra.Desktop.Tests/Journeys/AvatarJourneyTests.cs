using Glimra.Avatars;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.Storage;
using Glimra.Picture;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// The avatar feature in the real window, on the embedded services: the introduction, an order of
/// three photos dropped onto the window, the order-placed modal; at a later start, once the
/// backend has made the avatars, the ready-avatars screen and one avatar saved to the gallery; then
/// what the services hold of the order.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AvatarJourneyTests : IDisposable
{
    // The embedded backend answers an order after twenty seconds; more for the painting on a busy machine.
    private static readonly TimeSpan kBackendWait = TimeSpan.FromSeconds(60);

    private readonly AppJourney _journey = new();
    private readonly string _photosDir = Directory.CreateTempSubdirectory("glimra-photos-").FullName;

    public void Dispose()
    {
        Directory.Delete(_photosDir, recursive: true);
        _journey.Dispose();
    }

    [SkippableFact]
    public void AnAvatarOrderGoesFromTheIntroductionToAFinishedAvatarSavedToTheGallery()
    {
        using (var preferences = new SqlitePreferences(Path.Combine(_journey.DataDir, SqlitePreferences.kFileName)))
            preferences.SetInt("ONBOARDING/SHOWN", 1);
        string[] photos = [.. Enumerable.Range(0, 3).Select(Photo)];

        using (var session = StartApp())
        {
            OpenIntroductionWithItsArtwork(session);
            session.Screenshot("avatars-1-introduction");
            var label = session.Invoke(h => In(h, nameof(PhotoFeatureModal), "ConfirmButton").GetComponentInChildren<Engine.UI.Text>()!.Value);

            session.Click(session.Invoke(h => In(h, nameof(PhotoFeatureModal), "ConfirmButton")));
            session.RunFrames(5);
            session.Invoke(h => h.Input.DroppedFiles.AddRange(photos));
            session.RunUntil(h => Shown(h, nameof(PhotoFeatureCompletionModal)) && !Shown(h, nameof(PhotoFeatureModal)), frameLimit: 1200);
            session.RunFrames(kTransitionFrames);
            session.Screenshot("avatars-2-order-placed");

            Assert.Equal("Select 3 photos", label);
            Assert.False(session.Invoke(h => Shown(h, "ReadyAvatarsButton")));
            session.Click(session.Invoke(h => In(h, nameof(PhotoFeatureCompletionModal), "ConfirmButton")));
            session.RunFrames(kTransitionFrames);
            Assert.False(session.Invoke(h => Shown(h, nameof(PhotoFeatureCompletionModal))));

            // The backend finishes while the app still runs: the main screen says so at once.
            WaitInRealTime(session, h => Shown(h, "ReadyAvatarsButton"), kBackendWait);
            session.RunFrames(50);
            session.Screenshot("avatars-2b-ready-while-running");
            Assert.Contains(MainScreen.kAvatarsReadyMessage, session.Invoke(WindowTestSession.TextsIn));
        }

        using var later = StartAppUntilTheAvatarsAreReady();
        later.Click(later.Find("ReadyAvatarsButton"));
        later.RunUntil(h => Shown(h, nameof(ReadyAvatarsScreen)) && Tiles(h).Count == 5 && Tiles(h).All(t => t.DownloadedPhoto is not null), frameLimit: 1200);
        later.RunFrames(kTransitionFrames);
        later.Screenshot("avatars-3-ready");
        var frame = later.Capture();
        var tile = later.Invoke(h => h.Ui.ScreenRect(Tiles(h)[0].RectTransform).Center);

        later.Click(later.Invoke(h => Tiles(h)[0].Node));
        later.RunUntil(h => Shown(h, nameof(PhotoFeatureDownloadModal)), frameLimit: 120);
        later.RunFrames(kTransitionFrames);
        later.Screenshot("avatars-4-download");

        var pixel = frame[(int)tile.X, (int)tile.Y];
        Assert.True(pixel != Color.FromHex("#15161C"), "the first tile shows its avatar");
        Assert.NotNull(later.Invoke(h => In(h, nameof(PhotoFeatureDownloadModal), "Image").GetComponent<Engine.UI.Image>()?.Texture));

        later.Click(later.Invoke(h => In(h, nameof(PhotoFeatureDownloadModal), "DownloadButton")));
        later.RunFrames(kTransitionFrames);
        later.Screenshot("avatars-5-saved");
        var saved = Assert.Single(_journey.SavedPictures());
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(saved), out var avatar, out var error), error);
        Assert.Equal(avatar.Width, avatar.Height);

        var studio = _journey.Studio;
        // Nobody lists the installs, not even with the services' bearer token; the install reads its own record.
        Assert.Equal(401, studio.Status("rtdb/users.json"));
        // The embedded services took a token of their own: the shipped one opens nothing.
        using (var shipped = StudioRecord.Embedded(_journey.DataDir, Services.StudioServicesOptions.DefaultToken))
            Assert.Equal(401, shipped.Status("collector/events"));
        var record = studio.InstallRecord(_journey.DataDir).AsObject();
        Assert.Equal(3, record["inputImages"]!["objects"]!.AsArray().Count);
        Assert.Equal(5, record["outputImages"]!.AsArray().Count);
        Assert.True(record["photosReady"]!.GetValue<bool>());
        var addresses = record["inputImages"]!["objects"]!.AsArray().Concat(record["outputImages"]!.AsArray()).Select(a => (string)a!);
        _journey.AssertNoSecretLogged([.. addresses.Select(a => a[(a.IndexOf("token=", StringComparison.Ordinal) + 6)..])]);
        var token = record["fcmToken"]!.GetValue<string>();
        Assert.Equal(1, studio.Get($"push/messages?fcmToken={Uri.EscapeDataString(token)}")["count"]!.GetValue<int>());
        studio.WaitForEvents(later, "photo_feature_download_show");
        Assert.NotEmpty(studio.Events("photo_feature_show"));
        Assert.Single(studio.Events("photo_feature_completion_show"));
    }

    private static void WaitInRealTime(WindowTestSession session, Func<HostServices, bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!session.Invoke(condition))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The avatars did not become ready while the app ran.");
            session.RunFrames(30);
        }
    }

    /// <summary>The app on this test's data folder, once its main screen is up.</summary>
    private WindowTestSession StartApp()
    {
        var session = _journey.Start();
        session.RunUntil(h => Shown(h, "MainScreen") && !Shown(h, "BootstrapScreen") && Shown(h, "AvatarsButton"), frameLimit: 1200);
        // The main screen asks the record whether the avatars are ready as it comes up.
        session.RunFrames(kTransitionFrames);
        return session;
    }

    /// <summary>
    /// The main screen looks for ready avatars when it comes up, so the app is started again until
    /// it finds them. The backend keeps a waiting order across its stops and starts.
    /// </summary>
    private WindowTestSession StartAppUntilTheAvatarsAreReady()
    {
        var deadline = DateTime.UtcNow + kBackendWait;
        while (true)
        {
            var session = StartApp();
            if (session.Invoke(h => Shown(h, "ReadyAvatarsButton")))
                return session;
            session.Dispose();
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("No start found the avatars ready.");
        }
    }

    /// <summary>The introduction shows its downloaded picture once the service has it; until then it is closed and opened again.</summary>
    private static void OpenIntroductionWithItsArtwork(WindowTestSession session)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            session.Click(session.Find("AvatarsButton"));
            session.RunFrames(kTransitionFrames);
            if (session.Invoke(h => In(h, nameof(PhotoFeatureModal), "Logo").ActiveInHierarchy))
                return;
            session.Click(session.Invoke(h => In(h, nameof(PhotoFeatureModal), "CloseButton")));
            session.RunFrames(60);
        }

        throw new TimeoutException("The introduction's picture never arrived.");
    }

    /// <summary>A photo-like picture: a light face shape on a coloured backdrop, a different one per index.</summary>
    private string Photo(int index)
    {
        const int side = 256;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                var dx = (x - 128) / 70f;
                var dy = (y - 112) / 90f;
                var face = (dx * dx) + (dy * dy) < 1;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = face
                    ? ((byte)(230 - (index * 25)), (byte)(190 - (index * 20)), (byte)(160 - (index * 15)), (byte)255)
                    : ((byte)(40 + (index * 70)), (byte)(80 + (y / 4)), (byte)(200 - (index * 50)), (byte)255);
            }
        }

        var path = Path.Combine(_photosDir, $"photo-{index}.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(new Texture(side, side, pixels)));
        return path;
    }

    /// <summary>A node of the named screen or modal.</summary>
    private static Engine.Scene.Node In(HostServices host, string screen, string name) =>
        WindowTestSession.FindIn(host, screen).Find(name) ?? throw new InvalidOperationException($"{screen} has no \"{name}\".");

    private static List<AvatarItem> Tiles(HostServices host) =>
        [.. WindowTestSession.FindIn(host, nameof(ReadyAvatarsScreen)).GetComponentsInChildren<AvatarItem>()];
}
