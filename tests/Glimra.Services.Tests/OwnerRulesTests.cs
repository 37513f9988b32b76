/*
 * Runs database and file store requests as the owner, as another signed-in user and without a
 * valid sign-in, and compares the answers with what is really stored. Most tests first let
 * studio.Client write the record or upload the photo, which makes it the owner of install-1.
 * Missing or bad ID tokens must give 401, a valid token of the wrong user 403, and both the same
 * body. Later tests cover download addresses, which work by their own token, the headers that
 * files are served with, and a whole avatar order.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>
/// The owner rules of the database and the file store over loopback: who may read and write an
/// install's record "users"/id and its files "avatars"/id/..., and what everyone else gets.
/// </summary>
public sealed class OwnerRulesTests
{
    private const string kInstall = "install-1";
    private const string kRecord = $"rtdb/users/{kInstall}.json";
    private const string kPhoto = $"avatars/{kInstall}/inputImages/17.png";

    /// <summary>
    /// Small bytes for tests that store, serve or compare a file without drawing it. The avatar
    /// test needs a picture that decodes and uses PngFixture instead.
    /// </summary>
    private static readonly byte[] _png = [137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3];

    /// <summary>
    /// Returns the status and the text together, so that the response can be disposed here and a
    /// test can compare both in one assertion. It asserts nothing itself: a caller that ignores the
    /// result does not notice a failed request.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Send(HttpClient client, string method, string path, string? json = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = json is null ? null : StudioTestHost.Json(json) };
        using var response = await client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Unlike Send, this fails the test unless the upload succeeds, so a bare call to it is a check
    /// in itself. It returns the metadata from the answer, which includes the downloadTokens that
    /// later assertions compare.
    /// </summary>
    private static async Task<JsonNode> Upload(HttpClient client, string bucket, string name, byte[] bytes, string type)
    {
        using var content = new ByteArrayContent(bytes);
        // Added without validation so that the type goes out as the test wrote it.
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        using var response = await client.PostAsync($"v0/b/{bucket}/o?name={Uri.EscapeDataString(name)}", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// The address of an object's metadata; with ?alt=media appended it yields the content.
    /// Escaping keeps the slashes of the name from splitting the path.
    /// </summary>
    private static string ObjectPath(StudioTestHost studio, string name) => $"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}";

    /// <summary>
    /// Shared by the 401 and the 403 test, so both kinds of refusal cover the same operations. The
    /// rows are built before a host exists and therefore name the default bucket, where other tests
    /// ask the host for its bucket name.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "GET", kRecord },
        { "PUT", kRecord },
        { "PATCH", kRecord },
        { "POST", $"rtdb/users/{kInstall}/orders.json" },
        { "DELETE", kRecord },
        { "GET", "rtdb/users.json" },
        { "GET", "rtdb/.json?shallow=true" },
        { "GET", $"v0/b/{StudioServicesOptions.DefaultBucketName}/o/{Uri.EscapeDataString(kPhoto)}" },
        { "GET", $"v0/b/{StudioServicesOptions.DefaultBucketName}/o/{Uri.EscapeDataString(kPhoto)}?alt=media" },
        { "DELETE", $"v0/b/{StudioServicesOptions.DefaultBucketName}/o/{Uri.EscapeDataString(kPhoto)}" },
        { "POST", $"v0/b/{StudioServicesOptions.DefaultBucketName}/o?name={Uri.EscapeDataString(kPhoto)}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task WithoutAValidIDTokenTheDatabaseAndFileStoreAnswer401PermissionDenied(string method, string path)
    {
        // A clock moved by hand lets the token expire without waiting. The record and the photo
        // are stored before the clock moves, while the token is still valid.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        await Send(studio.Client, "PUT", kRecord, """{"photosReady":true}""");
        await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, "image/png");
        var expired = studio.User.IdToken;
        clock.Advance(TimeSpan.FromHours(1));
        // Overwrites the last four characters, which belong to the signature. A token that happens
        // to end in AAAA gets BBBB, so the copy differs from the real one in every case.
        var forged = studio.User.IdToken[..^4] + (studio.User.IdToken.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");

        // Null sends no credential at all, while the empty string sends an empty one; the two can
        // take different ways through a parser, so both are tried.
        foreach (var token in new string?[] { null, "", "not-a-jwt", forged, expired })
        {
            // The database takes the token in the auth query parameter. A path that already has a
            // query gets it after an ampersand: "rtdb/.json?shallow=true" becomes
            // "rtdb/.json?shallow=true&auth=...". File store paths stay as they are and get a
            // header below.
            var signed = token is null ? path : path.StartsWith("rtdb/", StringComparison.Ordinal)
                ? $"{path}{(path.Contains('?', StringComparison.Ordinal) ? '&' : '?')}auth={Uri.EscapeDataString(token)}"
                : path;
            using var request = new HttpRequestMessage(new HttpMethod(method), signed)
            {
                Content = method is "PUT" or "PATCH" or "POST" ? new ByteArrayContent("""{"photosReady":false}"""u8.ToArray()) : null,
            };
            // The file store reads the token from an Authorization header with the scheme
            // "Firebase". It is added without validation, so the empty and malformed tokens are
            // sent as they are.
            if (token is not null && path.StartsWith("v0/", StringComparison.Ordinal))
                request.Headers.TryAddWithoutValidation("Authorization", "Firebase " + token);
            using var response = await studio.Anonymous.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("""{"error":"Permission denied"}""", await response.Content.ReadAsStringAsync());
        }
        // Looks at the host's own objects and not over HTTP, so the access rules cannot hide a
        // change that slipped through.
        Assert.Equal("""{"photosReady":true}""", studio.Host.RealtimeDatabase.GetJson($"users/{kInstall}"));
        Assert.Equal(_png, studio.Host.Files.ReadAllBytes(kPhoto));
        studio.AssertNoSecretLogged(studio.User.IdToken, studio.User.RefreshToken);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task AnotherSignedInUserGets403AndChangesNothing(string method, string path)
    {
        await using var studio = await StudioTestHost.Start();
        await Send(studio.Client, "PUT", kRecord, """{"photosReady":true,"fcmToken":"push-1"}""");
        var uploaded = await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, "image/png");
        // This user has a valid token of its own, so the answer must be 403: known, but not
        // allowed.
        using var other = studio.SignedIn(await studio.SignUp());

        using var request = new HttpRequestMessage(new HttpMethod(method), path)
        {
            Content = method is "PUT" or "PATCH" or "POST" ? new ByteArrayContent("""{"photosReady":false}"""u8.ToArray()) : null,
        };
        using var response = await other.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("""{"error":"Permission denied"}""", body);
        // The download token opens the file for whoever has it, so leaking it in a refusal would
        // undo the refusal.
        Assert.DoesNotContain((string)uploaded["downloadTokens"]!, body, StringComparison.Ordinal);
        // The record was written with photosReady first and comes back with fcmToken first, so
        // expected texts have to use the order the database returns and not the order of the
        // write.
        Assert.Equal("""{"fcmToken":"push-1","photosReady":true}""", studio.Host.RealtimeDatabase.GetJson($"users/{kInstall}"));
        Assert.Equal(_png, studio.Host.Files.ReadAllBytes(kPhoto));
    }

    /// <summary>
    /// These paths lie above a single install, so ownership of one gives no right to them: a read
    /// would list the ids of others, and a write could replace or remove their records.
    /// </summary>
    [Theory]
    [InlineData("GET", "rtdb/.json")]
    [InlineData("GET", "rtdb/.json?shallow=true")]
    [InlineData("GET", "rtdb/users.json")]
    [InlineData("GET", "rtdb/users.json?shallow=true")]
    [InlineData("DELETE", "rtdb/.json")]
    [InlineData("DELETE", "rtdb/users.json")]
    [InlineData("PUT", "rtdb/users.json")]
    [InlineData("PATCH", "rtdb/.json")]
    [InlineData("POST", "rtdb/users.json")]
    public async Task NobodyListsOrWritesTheRootOrUsersNotEvenAnOwner(string method, string path)
    {
        await using var studio = await StudioTestHost.Start();
        await Send(studio.Client, "PUT", kRecord, """{"photosReady":true}""");
        // The PATCH row goes to the root and uses a path as its key, aimed at the caller's own
        // record. It is refused even so, because the request is judged by the address it is sent
        // to. GET and DELETE carry no body, and PUT and POST bring a new child.
        var body = method is "PATCH" ? """{"users/install-1/photosReady":false}""" : method is "GET" or "DELETE" ? null : """{"x":{"photosReady":false}}""";

        var (status, answer) = await Send(studio.Client, method, path, body);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        // The refusal must not name an install, or it would serve as the listing it denies.
        Assert.DoesNotContain(kInstall, answer, StringComparison.Ordinal);
        Assert.Equal("""{"users":{"install-1":{"photosReady":true}}}""", studio.Host.RealtimeDatabase.GetJson(""));
    }

    [Fact]
    public async Task TheOwnerReadsWritesAndDeletesItsRecordAndTheBindingStaysOutOfIt()
    {
        await using var studio = await StudioTestHost.Start();

        // A record that does not exist reads as 200 with the text "null", not as 404, so a client
        // needs no special case for its first start.
        Assert.Equal((HttpStatusCode.OK, "null"), await Send(studio.Client, "GET", kRecord));
        // Writing a child creates the record around it, and the PATCH that follows merges its key
        // in. The read after them must therefore show both values.
        Assert.Equal(HttpStatusCode.OK, (await Send(studio.Client, "PUT", $"rtdb/users/{kInstall}/photosReady.json", "false")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Send(studio.Client, "PATCH", kRecord, """{"fcmToken":"push-1"}""")).Status);
        Assert.Equal((HttpStatusCode.OK, """{"fcmToken":"push-1","photosReady":false}"""), await Send(studio.Client, "GET", kRecord));
        // Reads the whole database from the root: the owner binding would show up here if it were
        // stored among the user data.
        Assert.Equal("""{"users":{"install-1":{"fcmToken":"push-1","photosReady":false}}}""", studio.Host.RealtimeDatabase.GetJson(""));

        Assert.Equal(HttpStatusCode.OK, (await Send(studio.Client, "DELETE", kRecord)).Status);
        Assert.Equal("null", studio.Host.RealtimeDatabase.GetJson($"users/{kInstall}"));
        // Emptied, the record still belongs to its install: nobody else may take it over.
        using var other = studio.SignedIn(await studio.SignUp());
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(other, "PUT", kRecord, """{"photosReady":true}""")).Status);
    }

    [Fact]
    public async Task TheRecordAndTheFilesOfAnInstallAreOneOwners()
    {
        await using var studio = await StudioTestHost.Start();
        // Writing the record alone binds the install; at this point no file has been uploaded for
        // it.
        await Send(studio.Client, "PUT", kRecord, """{"photosReady":false}""");
        using var other = studio.SignedIn(await studio.SignUp());

        using var content = new ByteArrayContent(_png);
        content.Headers.TryAddWithoutValidation("Content-Type", "image/png");
        using var squat = await other.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(kPhoto)}", content);

        Assert.Equal(HttpStatusCode.Forbidden, squat.StatusCode);
        // The refused upload must leave no object behind. The owner then uploads under the same
        // name, and the helper's own assertion makes that the last check.
        Assert.Null(studio.Host.Files.Find(kPhoto));
        await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, "image/png");
    }

    [Fact]
    public async Task TheOwnerReadsMetadataWithItsTokensDownloadsWithoutOneAndDeletesItsFiles()
    {
        await using var studio = await StudioTestHost.Start();
        var uploaded = await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, "image/png");
        var path = ObjectPath(studio, kPhoto);

        // The reads come before the delete, and the assertions wait until the end, so everything
        // is fetched while the file still exists.
        var metadata = JsonNode.Parse(await studio.Client.GetStringAsync(path))!;
        var download = await studio.Client.GetByteArrayAsync(path + "?alt=media");
        // Fetched with no sign-in: the address carries the download token, and that alone is
        // enough.
        var byAddress = await studio.Anonymous.GetByteArrayAsync(studio.Host.Files.DownloadAddress(studio.Host.Files.Find(kPhoto)!));
        using var delete = await studio.Client.DeleteAsync(path);

        // Reading the metadata must not issue a new token, or addresses handed out earlier would
        // stop working.
        Assert.Equal((string)uploaded["downloadTokens"]!, (string)metadata["downloadTokens"]!);
        Assert.Equal(_png, download);
        Assert.Equal(_png, byAddress);
        Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);
        Assert.Null(studio.Host.Files.Find(kPhoto));
    }

    /// <summary>
    /// The address is a key in itself, so it works without a sign-in and under a foreign one alike.
    /// This is also why its token must stay out of the logs.
    /// </summary>
    [Fact]
    public async Task ADownloadAddressWorksForWhoeverHoldsItAndItsTokenIsNeverLogged()
    {
        await using var studio = await StudioTestHost.Start();
        await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, "image/png");
        var stored = studio.Host.Files.Find(kPhoto)!;
        using var other = studio.SignedIn(await studio.SignUp());

        using var anonymous = await studio.Anonymous.GetAsync(studio.Host.Files.DownloadAddress(stored));
        using var otherUser = await other.GetAsync(studio.Host.Files.DownloadAddress(stored));

        Assert.Equal(HttpStatusCode.OK, anonymous.StatusCode);
        Assert.Equal(_png, await anonymous.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.OK, otherUser.StatusCode);
        studio.AssertNoSecretLogged(stored.DownloadToken, studio.User.IdToken);
    }

    /// <summary>
    /// A file opened from its address runs in the services' origin if a browser treats it as a
    /// page. Scripts in HTML or SVG would then act there, which is what the headers checked here
    /// prevent.
    /// </summary>
    [Theory]
    [InlineData("text/html", "<html><script>alert(document.domain)</script></html>")]
    [InlineData("image/svg+xml", "<svg xmlns=\"http://www.w3.org/2000/svg\"><script>alert(1)</script></svg>")]
    [InlineData("application/octet-stream", "<html><script>alert(1)</script></html>")]
    [InlineData("application/javascript", "alert(1)")]
    public async Task UploadsThatAreNotRasterImagesAreServedAsAttachmentsOfBytes(string type, string content)
    {
        await using var studio = await StudioTestHost.Start();
        const string name = $"avatars/{kInstall}/inputImages/page.html";
        await Upload(studio.Client, studio.Host.BucketName, name, Encoding.UTF8.GetBytes(content), type);

        using var response = await studio.Anonymous.GetAsync(studio.Host.Files.DownloadAddress(studio.Host.Files.Find(name)!));
        var metadata = JsonNode.Parse(await studio.Client.GetStringAsync(ObjectPath(studio, name)))!;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The type sent is the neutral one whatever was declared, and "attachment" makes a browser
        // save the file and not open it. With nosniff the browser may not guess HTML from the
        // content either.
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("attachment", response.Content.Headers.ContentDisposition?.DispositionType);
        Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
        // The metadata still reports the type given at upload; the replacement concerns the served
        // headers alone.
        Assert.Equal(type, (string)metadata["contentType"]!);
        Assert.StartsWith("attachment;", (string)metadata["contentDisposition"]!, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both rows upload the same bytes, so the type that comes back follows the one declared at
    /// upload and not the content.
    /// </summary>
    [Theory]
    [InlineData("image/png")]
    [InlineData("image/jpeg")]
    public async Task RasterImagesAreServedInlineAsTheirStoredType(string type)
    {
        await using var studio = await StudioTestHost.Start();
        await Upload(studio.Client, studio.Host.BucketName, kPhoto, _png, type);

        using var response = await studio.Anonymous.GetAsync(studio.Host.Files.DownloadAddress(studio.Host.Files.Find(kPhoto)!));

        Assert.Equal(type, response.Content.Headers.ContentType?.ToString());
        Assert.Equal("inline", response.Content.Headers.ContentDisposition?.DispositionType);
        Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
    }

    [Fact]
    public async Task AClientOfTheRealServicesSignsInWritesUploadsAndGetsItsAvatarsBack()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options =>
        {
            // The avatar delay runs on this clock too. Twenty seconds is far less than the 61
            // minutes the clock is moved later, so a single step passes both the delay and the
            // token's lifetime.
            options.TimeProvider = clock;
            options.AvatarDelay = TimeSpan.FromSeconds(20);
        });
        var photo = PngFixture();
        var uploaded = await Upload(studio.Client, studio.Host.BucketName, kPhoto, photo, "image/png");
        var address = studio.Host.Files.DownloadAddress(studio.Host.Files.Find(kPhoto)!);
        // The 6 skips the length of "token=", leaving the token at the end of the address. It must
        // be the one the upload answered with.
        Assert.Equal((string)uploaded["downloadTokens"]!, address[(address.IndexOf("token=", StringComparison.Ordinal) + 6)..]);

        await Send(studio.Client, "PUT", kRecord, new JsonObject
        {
            ["photosReady"] = false,
            ["fcmToken"] = "push-1",
            ["inputImages"] = new JsonObject { ["objects"] = new JsonArray(address) },
        }.ToJsonString());
        // An hour and more on the services' clock: the order runs, and the client's ID token has expired meanwhile.
        clock.Advance(TimeSpan.FromMinutes(61));
        // Moving the clock makes the order due, but its work may finish a little later, so the
        // flag is polled. A value that is not there yet reads as null and counts as not ready.
        var record = await Eventually.Until(() => studio.Host.RealtimeDatabase.Get($"users/{kInstall}/photosReady")?.GetValue<bool>(), ready => ready == true, "the avatars");
        var outputs = JsonNode.Parse((await Send(studio.Client, "GET", $"rtdb/users/{kInstall}/outputImages.json")).Body)!.AsArray();

        Assert.True(record);
        Assert.Equal(3, outputs.Count);
        // The addresses in the record must work without a sign-in, just as the one for the
        // uploaded photo does.
        foreach (var output in outputs)
            Assert.Equal(HttpStatusCode.OK, (await studio.Anonymous.GetAsync((string)output!)).StatusCode);
        // The backend's own files belong to the install too: the owner reads them, nobody else.
        using var other = studio.SignedIn(await studio.SignUp());
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync(ObjectPath(studio, $"avatars/{kInstall}/outputImages/1.png"))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await other.GetAsync(ObjectPath(studio, $"avatars/{kInstall}/outputImages/1.png"))).StatusCode);
    }

    /// <summary>A small real PNG the avatar backend can decode.</summary>
    private static byte[] PngFixture()
    {
        // An untouched canvas is enough, since the backend has to decode the picture and nothing
        // here looks at what it shows.
        var canvas = new Imaging.PixelCanvas(32, 32);
        return Imaging.PngFiles.Encode(canvas);
    }
}
