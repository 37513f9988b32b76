/*
 * Runs the avatar services through StudioAvatarRig against the studio's database, file store and
 * avatar backend, and checks results by reading the studio's own stores. A test starts a rig,
 * pumps its host until a task or condition completes, then compares records, stored files and
 * screen tiles. Two rigs made in one test share the same install folder and so act as two starts
 * of one installation. The host must be pumped while work is pending, and the backend's progress,
 * which happens on other threads, is polled separately.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Avatars;
using Glimra.Desktop.Tests.Platform;
using Glimra.Engine.Media;
using Glimra.Services.Avatars;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Avatars;

/// <summary>The avatar feature's services on the real cloud clients, against the studio services and their avatar backend.</summary>
public sealed class AvatarOrderStudioTests(StudioFixture studio) : IClassFixture<StudioFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each test gets its own folder, and with it an
    /// installation id whose record no other test touches.
    /// </summary>
    private readonly string _install = Directory.CreateTempSubdirectory("glimra-install-").FullName;

    public void Dispose() => Directory.Delete(_install, recursive: true);

    /// <summary>
    /// Reads the studio's database directly instead of through the client under test; null means
    /// the installation has no record yet.
    /// </summary>
    private JsonNode? Record(StudioAvatarRig rig) => studio.Services.RealtimeDatabase.Get($"users/{rig.InstallationId}");

    /// <summary>
    /// Waits for this exact token, so a token left by an earlier start of the same install does not
    /// end the wait.
    /// </summary>
    private void StartedWithToken(StudioAvatarRig rig, string token) =>
        rig.Start(() => Record(rig)?["fcmToken"]?.GetValue<string>() == token);

    /// <summary>A photo with a face-like blob, different for each <paramref name="seed"/>.</summary>
    private static Texture Photo(int seed)
    {
        const int side = 96;
        // Four bytes a pixel, in the order red, green, blue, alpha.
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                // A disc of radius 30 (900 is 30 squared) around (48, 44). Seed 0 paints it (200,
                // 150, 120) on (0, 90, 250), seed 2 (140, 190, 120) on (120, 90, 150), so the
                // photos can be told apart by their pixels. Seeds 0 to 2 keep the values within a
                // byte.
                var inside = ((x - 48) * (x - 48)) + ((y - 44) * (y - 44)) < 900;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) =
                    inside ? ((byte)(200 - (seed * 30)), (byte)(150 + (seed * 20)), (byte)120, (byte)255) : ((byte)(seed * 60), (byte)90, (byte)(250 - (seed * 50)), (byte)255);
            }
        }

        return new Texture(side, side, pixels);
    }

    [Fact]
    public void TheFirstStartCreatesTheRecordNotReadyWithThePushToken()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token-first");

        StartedWithToken(rig, "token-first");
        // The token and the flag are separate writes, so the token's arrival does not yet mean the
        // record is complete.
        rig.Host.RunUntil(() => Record(rig)?["photosReady"] is not null, TimeSpan.FromSeconds(30));

        Assert.Equal("""{"fcmToken":"token-first","photosReady":false}""", Record(rig)!.ToJsonString());
        Assert.True(rig.Host.RunUntil(rig.Database.CheckIfUserExist()));
        Assert.True(rig.Host.RunUntil(rig.Database.CheckIfFcmTokenExist()));
        Assert.False(rig.Host.RunUntil(rig.Database.CheckIfPhotosReady()));
    }

    [Fact]
    public void ALaterStartWritesOnlyThePushToken()
    {
        // The first rig is disposed before the second opens the same folder, which gives the
        // second start the same installation id and an existing record.
        using (var first = new StudioAvatarRig(studio, _install, "token-first"))
        {
            // The first start writes its token and its "not ready" apart; both must be in before the order is marked ready.
            StartedWithToken(first, "token-first");
            first.Host.RunUntil(() => Record(first)?["photosReady"] is not null, TimeSpan.FromSeconds(30));
        }
        using var rig = new StudioAvatarRig(studio, _install, "token-second");
        // Puts the record in a state that a fresh start would not write, so a start that reset the
        // flag or replaced the whole record would show in the comparison below.
        studio.Services.RealtimeDatabase.Update($"users/{rig.InstallationId}", new JsonObject { ["photosReady"] = true, ["outputImages"] = new JsonArray("a") });

        StartedWithToken(rig, "token-second");
        // The wait ends at the token; these extra frames give an unwanted later write time to
        // appear.
        rig.Host.RunFrames(30);

        Assert.Equal("""{"fcmToken":"token-second","outputImages":["a"],"photosReady":true}""", Record(rig)!.ToJsonString());
    }

    [Fact]
    public void ThreePhotosAreUploadedAndTheirAddressesWrittenInOrder()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token");
        // The test goes straight to the database service, so only that one is started and the
        // photo feature stays idle.
        rig.Database.Bootstrap();
        Texture[] photos = [Photo(0), Photo(1), Photo(2)];

        Assert.True(rig.Host.RunUntil(rig.Database.LoadPhoto(photos)));

        var input = Record(rig)!["inputImages"]!.AsObject();
        Assert.Equal(["objects"], input.Select(p => p.Key));
        var addresses = input["objects"]!.AsArray().Select(a => a!.GetValue<string>()).ToList();
        Assert.Equal(3, addresses.Count);
        for (var i = 0; i < photos.Length; i++)
        {
            Assert.True(studio.Services.Files.TryParseDownloadAddress(addresses[i], out var name, out _));
            Assert.StartsWith($"avatars/{rig.InstallationId}/inputImages/", name, StringComparison.Ordinal);
            Assert.True(ImageCodec.TryDecode(studio.Services.Files.ReadAllBytes(name)!, out var stored, out _));
            // Since each seed gives different pixels, comparing by index proves the order of the
            // addresses as well as the content of the uploads.
            Assert.Equal(photos[i].Pixels, stored.Pixels);
        }
    }

    [Fact]
    public void AnEmptyPhotoListUploadsNothingAndWritesAnEmptyOrder()
    {
        // A recording server replaces the database here, because the studio drops empty lists and
        // could not show that one was sent.
        using var database = new LoopbackServer();
        database.DefaultResponse = LoopbackResponse.Empty(204);
        using var rig = new StudioAvatarRig(studio, _install, "token", database.BaseUrl + "/rtdb");
        rig.Database.Bootstrap();

        Assert.True(rig.Host.RunUntil(rig.Database.LoadPhoto([])));

        // Exactly one request in total: the empty list is written without any other database
        // traffic. The id token in the query is escaped as the client sends it.
        var write = Assert.Single(database.Requests);
        Assert.Equal("PUT", write.Method);
        Assert.Equal($"/rtdb/users/{rig.InstallationId}/inputImages.json?print=silent&auth={Uri.EscapeDataString(rig.Host.RunUntil(rig.SignIn.IdToken()))}", write.Target);
        Assert.Equal("""{"objects":[]}""", write.BodyText);
    }

    [Fact]
    public void AnEmptyOrderReplacesTheEarlierOneWhichTheDatabaseThenNoLongerHolds()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token");
        rig.Database.Bootstrap();
        rig.Host.RunUntil(rig.Database.LoadPhoto([Photo(0)]));

        Assert.True(rig.Host.RunUntil(rig.Database.LoadPhoto([])));

        // Like the real database, the studio keeps no empty list, so "objects" and the node go.
        Assert.Equal("null", studio.Services.RealtimeDatabase.GetJson($"users/{rig.InstallationId}/inputImages"));
    }

    [Fact]
    public void ARecordWithoutOutputImagesGivesNothing()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token");
        // The start creates the record without "outputImages", so the null below comes from the
        // missing child and not from a missing record.
        StartedWithToken(rig, "token");

        Assert.Null(rig.Host.RunUntil(rig.PhotoFeature.GetGeneratedPhotoUrls()));
    }

    [Fact]
    public void AnOrderComesBackFromTheBackendAsReadyAvatarsThatTheScreenLists()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token-order");
        StartedWithToken(rig, "token-order");

        Assert.True(rig.Host.RunUntil(rig.PhotoFeature.LoadPhotos([Photo(0), Photo(1), Photo(2)])));
        // TrackExternal lets the host keep running frames while the polling task waits outside the
        // loop. Readiness is asked only after the backend is done, so one read suffices.
        rig.Host.RunUntil(rig.Host.Loop.TrackExternal(OrderDone(rig.InstallationId)));
        var ready = rig.Host.RunUntil(rig.PhotoFeature.CheckIfPhotosReady());
        var screen = rig.Screens.Push<ReadyAvatarsScreen>();
        // The three photos come back as five avatars; the wait needs both the full count and each
        // tile's picture, since tiles can exist before their downloads finish.
        rig.Host.RunUntil(() => Tiles(screen).Count == 5 && Tiles(screen).All(t => t.DownloadedPhoto is not null), TimeSpan.FromSeconds(60));

        Assert.True(ready);
        var stored = JsonSerializer.Deserialize<string[]>(studio.Services.RealtimeDatabase.GetJson($"users/{rig.InstallationId}/outputImages"))!;
        // Compared as sequences, so the tiles must follow the order stored in the record.
        Assert.Equal(stored, Tiles(screen).Select(t => t.PhotoUrl));
        foreach (var tile in Tiles(screen))
        {
            Assert.True(studio.Services.Files.TryParseDownloadAddress(tile.PhotoUrl, out var name, out _));
            Assert.True(ImageCodec.TryDecode(studio.Services.Files.ReadAllBytes(name)!, out var avatar, out _));
            Assert.Equal(avatar.Pixels, tile.DownloadedPhoto!.Pixels);
        }

        Assert.Equal(1, studio.Services.PushMessages.Count("token-order"));
    }

    [Fact]
    public void WhileAnOrderWaitsItsRecordIsFollowedAndTheReadyAvatarsAreToldWithoutReadingIt()
    {
        using var rig = new StudioAvatarRig(studio, _install, "token-follow");
        StartedWithToken(rig, "token-follow");
        var told = 0;
        // Subscribed before the order is placed, so that an early announcement cannot be missed.
        rig.PhotoFeature.PhotosReady += () => told++;
        using var log = Glimra.Engine.Logging.Log.Capture();

        Assert.True(rig.Host.RunUntil(rig.PhotoFeature.LoadPhotos([Photo(0), Photo(1), Photo(2)])));
        rig.Host.RunUntil(rig.Host.Loop.TrackExternal(OrderDone(rig.InstallationId)));
        rig.Host.RunUntil(() => told == 1);
        // The wait stops at the first announcement; ten more frames would reveal a second one.
        rig.Host.RunFrames(10);

        Assert.Equal(1, told);
        Assert.True(studio.Services.RealtimeDatabase.Get($"users/{rig.InstallationId}/photosReady")!.GetValue<bool>());
        Assert.False(log.Contains(Glimra.Engine.Logging.LogLevel.Warning, "could not be followed"));
    }

    private static List<AvatarItem> Tiles(ReadyAvatarsScreen screen) =>
        [.. screen.Node.GetComponentsInChildren<AvatarItem>()];

    /// <summary>The backend works on its own threads; its order's state is looked at until it is done.</summary>
    private async Task OrderDone(string userId)
    {
        // Real time and not the host's clock, because the backend runs on its own threads.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // An order that is not there yet gives a null state, which also keeps the loop waiting.
        while (studio.Services.Avatars.Find(userId)?.State is not AvatarOrderState.Done)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The avatar order ended as {studio.Services.Avatars.Find(userId)?.State.ToString() ?? "nothing"}");
            await Task.Delay(StudioFixture.AvatarDelay).ConfigureAwait(false);
        }
    }
}
