/*
 * Checks the path from a photo order in a user's database record to painted avatars, the
 * photosReady flag and a push message, and tests photo reduction and painting on their own. A host
 * test starts its own StudioTestHost, so no state passes between tests, then typically writes a
 * record, uploads photos and places the order by writing inputImages. The order waits for a delay,
 * which tests either shorten in the options or pass by advancing a FakeTimeProvider. Work
 * continues after the clock has moved, so Eventually.Until waits for the order's state before
 * outputs, logs or messages are checked.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Glimra.Services.Avatars;
using Glimra.Services.Imaging;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using StbImageSharp;

namespace Glimra.Services.Tests;

/// <summary>
/// xUnit creates a new instance for each test case and passes in the output helper, which is used
/// just to report the measured time of the small order.
/// </summary>
public sealed class AvatarBackendTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Serves both as the record's key below users and as the folder name below avatars, so an
    /// order and its photos are tied together by this one string.
    /// </summary>
    private const string kUser = "install-42";
    /// <summary>
    /// Push messages are looked up by this token. PlaceOrder writes the same token into the records
    /// of different users, so a count by token would mix their messages there.
    /// </summary>
    private const string kToken = "fcm-token-42";

    /// <summary>
    /// Follows one order through the whole path. Three photos give 3 + 2 = 5 avatars, and that 5 is
    /// checked again in the text of the push message.
    /// </summary>
    [Fact]
    public async Task AnOrderBecomesAvatarsPhotosReadyAndAPushMessageAfterTheDelay()
    {
        // The clock stands still until Advance is called, so the order cannot come due while the
        // photos are still being uploaded.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        var addresses = new JsonArray();
        for (var i = 0; i < 3; i++)
            addresses.Add(await UploadPhoto(studio, $"avatars/{kUser}/inputImages/{i - 1}.png", Photo(i)));

        // The app's order: {"objects": [...]} written to "inputImages".
        var order = await studio.Client.PutAsync($"rtdb/users/{kUser}/inputImages.json", StudioTestHost.Json(new JsonObject { ["objects"] = addresses }));
        Assert.Equal(HttpStatusCode.OK, order.StatusCode);
        // The order can be found as soon as the PUT has answered, so no waiting is needed here;
        // only the painting happens later.
        Assert.Equal(AvatarOrderState.Pending, studio.Host.Avatars.Find(kUser)!.State);

        // One second short of the delay nothing may have happened yet. The further second below
        // lands exactly on the due time, so the pair pins the delay from both sides.
        time.Advance(StudioServicesOptions.DefaultAvatarDelay - TimeSpan.FromSeconds(1));
        Assert.Equal(AvatarOrderState.Pending, studio.Host.Avatars.Find(kUser)!.State);
        Assert.Equal("false", await studio.Client.GetStringAsync($"rtdb/users/{kUser}/photosReady.json"));

        time.Advance(TimeSpan.FromSeconds(1));
        // The painting may still be running when Advance returns, so the state is awaited in real
        // time. Reading the record straight away could still show photosReady as false.
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!.State, state => state == AvatarOrderState.Done, "the order to be done");

        var record = JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{kUser}.json"))!;
        Assert.True(record["photosReady"]!.GetValue<bool>());
        // Finishing the order must add to the record and leave the app's own fields as they were.
        Assert.Equal(kToken, record["fcmToken"]!.GetValue<string>());
        var outputs = record["outputImages"]!.AsArray().Select(a => a!.GetValue<string>()).ToList();
        Assert.Equal(3 + 2, outputs.Count);
        // Add returns false for a hash already in the set, so the assertion in the loop fails if
        // two of the five avatars have identical bytes.
        var hashes = new HashSet<string>();
        foreach (var address in outputs)
        {
            // Outputs are download addresses on this host, and the plain client can fetch them as
            // they stand. GetByteArrayAsync throws on an error status, so a dead address fails the
            // test.
            Assert.StartsWith(studio.Host.Origin + "/v0/b/", address, StringComparison.Ordinal);
            var bytes = await studio.Client.GetByteArrayAsync(address);
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
            Assert.Equal((AvatarPainter.kSize, AvatarPainter.kSize), (image.Width, image.Height));
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(bytes))));
        }

        var push = Assert.Single(studio.Host.PushMessages.List(kToken));
        Assert.Equal(kUser, push.UserId);
        Assert.Contains("5", push.Body, StringComparison.Ordinal);
        Assert.Equal("avatars_ready", JsonNode.Parse(push.DataJson)!["type"]!.GetValue<string>());
        // The same message is read over HTTP, which needs the authorized client; the plain client
        // gets a 401 from the same route.
        var listed = JsonNode.Parse(await studio.Authorized.GetStringAsync($"push/messages?fcmToken={kToken}"))!;
        Assert.Equal(1, listed["count"]!.GetValue<int>());
        Assert.Equal(HttpStatusCode.Unauthorized, (await studio.Client.GetAsync("push/messages")).StatusCode);
    }

    /// <summary>
    /// Runs on the system clock with a delay of 30 ms, which covers the real timer that the fake
    /// clock replaces in other tests.
    /// </summary>
    [Fact]
    public async Task AShortRealDelayWorksWithoutAFakeClock()
    {
        await using var studio = await StudioTestHost.Start(options => options.AvatarDelay = TimeSpan.FromMilliseconds(30));
        await PutRecord(studio);
        var address = await UploadPhoto(studio, $"avatars/{kUser}/inputImages/1.png", Photo(1));
        // PATCH merges into the record, so the fcmToken from PutRecord survives and one push
        // message can still be sent. The write lands on the record itself, not on inputImages, and
        // must be noticed as an order all the same.
        await studio.Client.PatchAsync($"rtdb/users/{kUser}.json", StudioTestHost.Json(new JsonObject
        {
            ["inputImages"] = new JsonObject { ["objects"] = new JsonArray(address) },
        }));
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)?.State, state => state == AvatarOrderState.Done, "the order to be done");
        // One photo gives 1 + 2 = 3 avatars.
        Assert.Equal(3, JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{kUser}/outputImages.json"))!.AsArray().Count);
        Assert.Equal(1, studio.Host.PushMessages.Count(kToken));
    }

    /// <summary>
    /// The bytes uploaded at first are no picture, so attempt one fails. They are then replaced by
    /// a real photo, which shows that a retry reads the file afresh.
    /// </summary>
    [Fact]
    public async Task AFailedOrderIsLoggedAndRetriedOnce()
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        var name = $"avatars/{kUser}/inputImages/7.png";
        var address = await Upload(studio, name, "this is not a picture"u8.ToArray());
        await Order(studio, address);

        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        // A new order is Pending too, with no attempts made, so the state alone would match at
        // once. Attempts == 1 is what tells a failed order waiting for its retry from one that has
        // not run.
        var retry = await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.State == AvatarOrderState.Pending && o.Attempts == 1,
            "the first attempt to fail");
        // The reason for the failure is kept on the order while it waits, and photosReady stays
        // false until an attempt succeeds.
        Assert.NotNull(retry.Error);
        Assert.True(studio.Logs.Contains(LogLevel.Warning, "trying again"));
        Assert.Equal("false", await studio.Client.GetStringAsync($"rtdb/users/{kUser}/photosReady.json"));

        // The photo is fixed before the retry (same name, so the address and its token stay valid).
        await Upload(studio, name, Photo(3));
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        var done = await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.State == AvatarOrderState.Done, "the retry to succeed");
        // The successful attempt is counted as well: one failure and one success make 2.
        Assert.Equal(2, done.Attempts);
        Assert.Equal("true", await studio.Client.GetStringAsync($"rtdb/users/{kUser}/photosReady.json"));
    }

    [Fact]
    public async Task AnOrderThatFailsTwiceIsGivenUpAndLoggedAsAnError()
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        // A well-formed address in the host's own bucket for a file that was never uploaded.
        // Writing the order works; it is the attempt to paint it that fails, and the error must
        // name the file.
        await Order(studio, $"{studio.Host.Origin}/v0/b/{studio.Host.BucketName}/o/missing.png?alt=media&token=nope");

        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        // The first failure must be seen before the clock moves again. Were both advances made at
        // once, a retry set up after them would wait on a clock that no longer moves.
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.Attempts == 1 && o.State == AvatarOrderState.Pending, "the first failure");
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        var failed = await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.State == AvatarOrderState.Failed, "the order to fail");
        Assert.Equal(2, failed.Attempts);
        Assert.Contains("missing.png", failed.Error, StringComparison.Ordinal);
        Assert.True(studio.Logs.Contains(LogLevel.Error, "failed for good"));
        Assert.Equal("false", await studio.Client.GetStringAsync($"rtdb/users/{kUser}/photosReady.json"));
        // Count without a token covers the messages of all tokens, so this rules out a push to
        // anybody, not just to kToken.
        Assert.Equal(0, studio.Host.PushMessages.Count());

        // No third try.
        time.Advance(StudioServicesOptions.DefaultAvatarDelay * 3);
        Assert.Equal(AvatarOrderState.Failed, studio.Host.Avatars.Find(kUser)!.State);
    }

    /// <summary>
    /// Works on a time line in steps of ten seconds: the first order is written at 0 and the second
    /// at 10. At 20 the order is still Pending because the wait counts from the second write, and
    /// at 30 it comes due.
    /// </summary>
    [Fact]
    public async Task ANewOrderReplacesOneStillWaitingAndAWithdrawnOneDoesNothing()
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        var first = await UploadPhoto(studio, $"avatars/{kUser}/inputImages/1.png", Photo(1));
        var second = await UploadPhoto(studio, $"avatars/{kUser}/inputImages/2.png", Photo(2));
        await Order(studio, first, second);
        time.Advance(TimeSpan.FromSeconds(10));
        await Order(studio, second);
        time.Advance(TimeSpan.FromSeconds(10));
        // The first order would be due now, but it was replaced.
        Assert.Equal(AvatarOrderState.Pending, studio.Host.Avatars.Find(kUser)!.State);
        time.Advance(TimeSpan.FromSeconds(10));
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!.State, state => state == AvatarOrderState.Done, "the second order");
        // The second order has one photo, hence 3 avatars. The first had two and would have left
        // 4, so the count also shows which of them ran.
        Assert.Equal(1 + 2, JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{kUser}/outputImages.json"))!.AsArray().Count);

        // An order whose photos are removed before it is due is withdrawn.
        // Another install's app, signed in as a user of its own.
        const string other = "install-43";
        using var otherApp = studio.SignedIn(await studio.SignUp());
        // Record and order arrive in a single PUT here, and the order is found as soon as that
        // answers.
        await otherApp.PutAsync($"rtdb/users/{other}.json", StudioTestHost.Json(new JsonObject { ["inputImages"] = new JsonObject { ["objects"] = new JsonArray(first) } }));
        Assert.NotNull(studio.Host.Avatars.Find(other));
        // Deleting inputImages removes the order itself, so Find returns null; it does not stay
        // behind in some cancelled state.
        await otherApp.DeleteAsync($"rtdb/users/{other}/inputImages.json");
        Assert.Null(studio.Host.Avatars.Find(other));
        time.Advance(StudioServicesOptions.DefaultAvatarDelay * 2);
        // Reading a path that holds nothing answers with the JSON text null, so this shows that no
        // avatars were written even after twice the delay.
        Assert.Equal("null", await otherApp.GetStringAsync($"rtdb/users/{other}/outputImages.json"));
    }

    /// <summary>
    /// An order must outlive the host that accepted it. The fake clock stays the same across the
    /// restart and does not move during it, so the order is found Pending again and comes due after
    /// the full delay.
    /// </summary>
    [Fact]
    public async Task AnOrderWaitingAtAStopRunsAfterTheNextStart()
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        await Order(studio, await UploadPhoto(studio, $"avatars/{kUser}/inputImages/1.png", Photo(1)));
        await studio.Restart();
        Assert.Equal(AvatarOrderState.Pending, studio.Host.Avatars.Find(kUser)!.State);
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!.State, state => state == AvatarOrderState.Done, "the resumed order");
        // Exactly one message: the order taken up again after the restart must not run or report
        // twice.
        Assert.Equal(1, studio.Host.PushMessages.Count(kToken));
    }

    /// <summary>
    /// A missing fcmToken costs the user just the push message. The order still ends as Done with
    /// photosReady set, and the log carries a warning.
    /// </summary>
    [Fact]
    public async Task ARecordWithoutAPushTokenStillGetsItsAvatars()
    {
        // With a delay of zero the order is due as soon as it is written, and the state may pass
        // through several values before the first look, so just the final one is awaited.
        await using var studio = await StudioTestHost.Start(options => options.AvatarDelay = TimeSpan.Zero);
        var address = await UploadPhoto(studio, "avatars/quiet/inputImages/1.png", Photo(4));
        await studio.Client.PutAsync("rtdb/users/quiet.json", StudioTestHost.Json(new JsonObject
        {
            ["photosReady"] = false,
            ["inputImages"] = new JsonObject { ["objects"] = new JsonArray(address) },
        }));
        await Eventually.Until(() => studio.Host.Avatars.Find("quiet")?.State, state => state == AvatarOrderState.Done, "the order");
        Assert.Equal("true", await studio.Client.GetStringAsync("rtdb/users/quiet/photosReady.json"));
        Assert.Equal(0, studio.Host.PushMessages.Count());
        Assert.True(studio.Logs.Contains(LogLevel.Warning, "no fcmToken"));
    }

    /// <summary>
    /// Writes one level deeper than the app does, to inputImages/objects. What counts is the value
    /// found after the write: an address there makes an order, and deleting the list withdraws it.
    /// The clock never moves, so the order cannot run in between.
    /// </summary>
    [Fact]
    public async Task AWriteBelowInputImagesCountsByWhatIsThereAfterwards()
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        var address = await UploadPhoto(studio, $"avatars/{kUser}/inputImages/1.png", Photo(1));
        await studio.Client.PutAsync($"rtdb/users/{kUser}/inputImages/objects.json", StudioTestHost.Json(new JsonArray(address)));
        Assert.Equal(AvatarOrderState.Pending, studio.Host.Avatars.Find(kUser)!.State);
        await studio.Client.DeleteAsync($"rtdb/users/{kUser}/inputImages/objects.json");
        Assert.Null(studio.Host.Avatars.Find(kUser));
    }

    /// <summary>
    /// Each case breaks one bound. The first keeps the photo small at 64x64 so that just the count,
    /// 21, can be at fault; the others keep the count low and claim too many pixels, such as 8000 x
    /// 5001 = 40,008,000. The last column is text that must appear in both the error and the log.
    /// </summary>
    [Theory]
    [InlineData(StudioLimits.AvatarPhotosPerOrder + 1, 64, 64, "21 photos")]
    [InlineData(1, 10_000, 10_000, "10000x10000")]
    [InlineData(2, 8000, 5001, "8000x5001")]
    public async Task AnOrderBeyondTheBoundsIsRefusedInItsRecordAndLogAndTheServicesStayUp(
        int photos, int width, int height, string reason)
    {
        var time = new FakeTimeProvider();
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        await PutRecord(studio);
        // Only the header is real: a photo refused by its size is never decoded.
        var address = await Upload(studio, $"avatars/{kUser}/inputImages/1.png", PngClaiming(width, height));
        // Repeats of one address count as separate photos, so a single upload is enough to exceed
        // the limit per order.
        await Order(studio, [.. Enumerable.Repeat(address, photos)]);

        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        // A refusal takes the same way as any other failure: back to Pending after the first
        // attempt, Failed after the second. The delay therefore has to pass twice.
        await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.Attempts == 1 && o.State == AvatarOrderState.Pending, "the first refusal");
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        var failed = await Eventually.Until(() => studio.Host.Avatars.Find(kUser)!, o => o.State == AvatarOrderState.Failed, "the order to fail");

        Assert.Contains("refused", failed.Error, StringComparison.Ordinal);
        Assert.Contains(reason, failed.Error, StringComparison.Ordinal);
        Assert.True(studio.Logs.Contains(LogLevel.Error, reason));
        Assert.Equal("false", await studio.Client.GetStringAsync($"rtdb/users/{kUser}/photosReady.json"));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    [Fact]
    public void ALargePhotoBecomesACanvasOfAFewMegapixelsByAveragingWholeBlocks()
    {
        var rgb = new byte[6000 * 4000 * 3];
        // Sets just the red byte of every second pixel. The width is even, so each row starts with
        // red and the pattern forms upright columns.
        for (var i = 0; i < rgb.Length; i += 3)
            rgb[i] = (byte)(i / 3 % 2 == 0 ? 255 : 0);

        var canvas = PhotoDecoder.Reduced(rgb, 6000, 4000);

        // Blocks of three pixels give 6000 / 3 = 2000 columns and 4000 / 3 = 1333 full rows. The
        // one row left over is dropped, as it does not fill a block.
        Assert.Equal((2000, 1333), (canvas.Width, canvas.Height));
        Assert.True((long)canvas.Width * canvas.Height <= PhotoDecoder.MaxCanvasPixels);
        // Blocks of 3x3 over alternating red and black columns: two red columns of three, then one.
        Assert.Equal(6 * 255 / (255f * 9), canvas[0, 0].R, 5);
        Assert.Equal(3 * 255 / (255f * 9), canvas[1, 0].R, 5);
        Assert.Equal(0, canvas[0, 0].G);
        // An image that is small enough already keeps its size, and its bytes are merely scaled
        // from 0..255 to 0..1.
        var small = PhotoDecoder.Reduced([10, 20, 30], 1, 1);
        Assert.Equal((10 / 255f, 20 / 255f, 30 / 255f), (small[0, 0].R, small[0, 0].G, small[0, 0].B));
    }

    [Fact]
    public void EveryStylePaintsAFramedAvatarOfAnyPhotoShape()
    {
        foreach (var (width, height) in new[] { (640, 480), (300, 900), (64, 64) })
        {
            var photo = PhotoCanvas(width, height, 5);
            // The set starts empty for each photo shape, so avatars must differ between the styles
            // and variants of one photo, while different shapes are not compared.
            var hashes = new HashSet<string>();
            for (var style = 0; style < AvatarPainter.kStyleCount; style++)
            {
                for (var variant = 0; variant < 2; variant++)
                {
                    var avatar = AvatarPainter.Paint(photo, style, variant);
                    Assert.Equal((AvatarPainter.kSize, AvatarPainter.kSize), (avatar.Width, avatar.Height));
                    Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(PngFiles.Encode(avatar)))));
                }
            }
        }
    }

    /// <summary>
    /// Checks that painting is shared out between orders. Ten orders of 20 photos are already under
    /// way when one of 3 photos is placed, and the small one must finish while all the large ones
    /// are still being processed.
    /// </summary>
    [Fact]
    public async Task ASmallOrderIsDoneAfterAFewPhotosOfEachOfTenTwentyPhotoOrdersPlacedAheadOfIt()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = time);
        var photo = Photo(0);
        var large = new List<SignedInUser>();
        for (var i = 0; i < 10; i++)
        {
            var user = await studio.SignUp();
            large.Add(user);
            using var client = studio.SignedIn(user);
            await PlaceOrder(studio, client, user.UserId, photo, 20);
        }
        // The clock did not move while the large orders were placed, so this one step makes all
        // ten due together.
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        // The small order may be placed only once the large ones have begun; otherwise it would
        // not have to overtake anything.
        await Eventually.Until(() => studio.Host.Avatars.Find(large[0].UserId)!.State, state => state != AvatarOrderState.Pending, "the large orders to start");

        var waited = System.Diagnostics.Stopwatch.StartNew();
        await PlaceOrder(studio, studio.Client, studio.User.UserId, photo, 3);
        // Lets the small order come due. The painting itself takes real time, which the fake clock
        // does not shorten, hence the longer timeout below.
        time.Advance(StudioServicesOptions.DefaultAvatarDelay);
        await Eventually.Until(() => studio.Host.Avatars.Find(studio.User.UserId)!.State, state => state == AvatarOrderState.Done,
            "the small order to be done", timeoutMs: 60_000);
        output.WriteLine($"The 3-photo order was done {waited.ElapsedMilliseconds} ms after it was placed");

        // Photo by photo in turns: while the small order took its four turns, each large one took
        // about as many of its twenty-one; one at a time, the small one would have waited for all 200 photos.
        foreach (var user in large)
        {
            Assert.Equal(AvatarOrderState.Processing, studio.Host.Avatars.Find(user.UserId)!.State);
            // Counts output files already stored for an unfinished order, since its record does
            // not list them yet. The range up to 10 leaves room for painting that goes on while
            // this loop runs.
            var painted = Enumerable.Range(1, 20).Count(n => studio.Host.Files.Find($"avatars/{user.UserId}/outputImages/{n}.png") is not null);
            Assert.InRange(painted, 1, 10);
        }
        Assert.Equal(5, JsonNode.Parse(await studio.Client.GetStringAsync($"rtdb/users/{studio.User.UserId}/outputImages.json"))!.AsArray().Count);
    }

    /// <summary>The record of <paramref name="install"/> and an order of <paramref name="photos"/> copies of one uploaded photo.</summary>
    private static async Task PlaceOrder(StudioTestHost studio, HttpClient client, string install, byte[] photo, int photos)
    {
        // The record goes first: a PUT replaces everything at its path, so written after the order
        // it would remove inputImages and withdraw the order again.
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"rtdb/users/{install}.json",
            StudioTestHost.Json(new JsonObject { ["photosReady"] = false, ["fcmToken"] = kToken }))).StatusCode);
        var name = $"avatars/{install}/inputImages/1.png";
        var content = new ByteArrayContent(photo);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");
        // Sent through the given client, so that the photo is uploaded by the same signed-in user
        // who owns the record. Escaping turns the slashes of the name into %2F.
        using var uploaded = await client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", content);
        var metadata = JsonNode.Parse(await uploaded.Content.ReadAsStringAsync())!;
        var address = $"{studio.Host.Origin}/v0/b/{metadata["bucket"]}/o/{Uri.EscapeDataString(name)}?alt=media&token={metadata["downloadTokens"]}";
        // A JsonNode can have just one parent, so each repeat of the address is converted to a
        // node of its own; adding one node twice would throw.
        var order = new JsonObject { ["objects"] = new JsonArray([.. Enumerable.Repeat(address, photos).Select(a => (JsonNode)a)]) };
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsync($"rtdb/users/{install}/inputImages.json", StudioTestHost.Json(order))).StatusCode);
    }

    /// <summary>
    /// Puts the record into the state the app leaves before an order. The explicit photosReady =
    /// false is what later checks read back as the text "false". It must run before Order, because
    /// the PUT replaces the whole record.
    /// </summary>
    private static async Task PutRecord(StudioTestHost studio)
    {
        var response = await studio.Client.PutAsync($"rtdb/users/{kUser}.json", StudioTestHost.Json(new JsonObject { ["photosReady"] = false, ["fcmToken"] = kToken }));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Replaces the whole of inputImages, so a second call is a new order and not an addition to
    /// the first. Calling it without addresses would write an empty list.
    /// </summary>
    private static Task<HttpResponseMessage> Order(StudioTestHost studio, params string[] addresses) =>
        studio.Client.PutAsync($"rtdb/users/{kUser}/inputImages.json",
            StudioTestHost.Json(new JsonObject { ["objects"] = new JsonArray(addresses.Select(a => (JsonNode)a!).ToArray()) }));

    private static Task<string> UploadPhoto(StudioTestHost studio, string name, byte[] photo) => Upload(studio, name, photo);

    /// <summary>Uploads like the app does and returns the download address it would write.</summary>
    private static async Task<string> Upload(StudioTestHost studio, string name, byte[] bytes)
    {
        // The type is given as image/png whatever the bytes are. JPEGs from odd seeds and the
        // broken picture go the same way, so an order has to cope with a file that is not what its
        // name and type say.
        var metadata = await FileStoreTests.Upload(studio, name, bytes, "image/png");
        return $"{studio.Host.Origin}/v0/b/{metadata["bucket"]}/o/{Uri.EscapeDataString(name)}?alt=media&token={metadata["downloadTokens"]}";
    }

    /// <summary>
    /// A PNG of a few dozen bytes that claims <paramref name="width"/> x <paramref name="height"/>: its
    /// header, one tiny data chunk and the end (checksums left out: the decoder does not read them).
    /// </summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        void Chunk(string type, byte[] data)
        {
            // A chunk is its length, type, data and checksum. The length is big-endian and counts
            // the data alone, so IEND has length 0 and still takes 12 bytes.
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.AddRange([.. length, .. System.Text.Encoding.ASCII.GetBytes(type), .. data, 0, 0, 0, 0]);
        }
        // Width and height take four bytes each, then come five single bytes. The last three stay
        // 0, which stands for the standard compression and filter methods and no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample
        header[9] = 2; // RGB
        Chunk("IHDR", header);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0, 0, 0, 0, 1]);
        Chunk("IEND", []);
        return [.. png];
    }

    /// <summary>A stand-in photo: a face-like oval on a background, as PNG (or JPEG for odd seeds).</summary>
    private static byte[] Photo(int seed) => seed % 2 == 0 ? PngFiles.Encode(PhotoCanvas(480, 640, seed)) : PngFiles.EncodeJpeg(PhotoCanvas(640, 480, seed), 90);

    /// <summary>
    /// The picture depends on nothing but size and seed, so runs are repeatable. The seed directly
    /// picks an entry of Palettes.Peach and must be one that exists; the tests use 0 to 5.
    /// </summary>
    private static PixelCanvas PhotoCanvas(int width, int height, int seed)
    {
        var canvas = new PixelCanvas(width, height);
        var background = Palettes.Peach[seed];
        var skin = Rgb.Hex("#E0AC8A");
        canvas.Shade((u, v) =>
        {
            // Dividing by the half axes, 0.22 across and 0.3 down, turns the oval into a unit
            // circle, so a point lies in the face when the squares add up to less than 1.
            var dx = (u - 0.5f) / 0.22f;
            var dy = ((v * width / height) - 0.45f) / 0.3f;
            var face = (dx * dx) + (dy * dy) < 1;
            var eye = ((u - 0.42f) * (u - 0.42f)) + (((v * width / height) - 0.4f) * ((v * width / height) - 0.4f)) < 0.0006f ||
                      ((u - 0.58f) * (u - 0.58f)) + (((v * width / height) - 0.4f) * ((v * width / height) - 0.4f)) < 0.0006f;
            // The eyes are tested first because they lie inside the oval and would otherwise be
            // painted as skin. At the centre of the left eye the face sum is about 0.16, well
            // below 1.
            return eye ? Rgb.Hex("#2A1A12") : face ? skin * (1.1f - (0.3f * v)) : Rgb.Lerp(background, Rgb.White, u * 0.4f);
        });
        return canvas;
    }
}
