/*
 * Checks the file store through its upload, download, metadata and delete addresses, and compares
 * it with what studio.Host.Files reports inside the process. Each test starts its own host; the
 * Upload helper posts bytes, insists on 200 and returns the metadata, from which download
 * addresses with their token are built. Refusal tests post directly instead and then look into the
 * "files" folder on disk, so that leftovers of a failed upload are noticed as well.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

public sealed class FileStoreTests
{
    private const string kPhotos = StudioTestHost.Photos;

    [Fact]
    public async Task AnUploadAnswersFirebaseMetadataAndItsDownloadAddressGivesTheSameBytes()
    {
        await using var studio = await StudioTestHost.Start();
        var bytes = RandomNumberGenerator.GetBytes(150_000);
        var name = "avatars/install-1/inputImages/-12345.png";
        var metadata = await Upload(studio, name, bytes, "image/png");

        Assert.Equal(name, metadata["name"]!.GetValue<string>());
        Assert.Equal(studio.Host.BucketName, metadata["bucket"]!.GetValue<string>());
        // The size is a JSON string, not a number, so GetValue<string> would throw if the service
        // wrote it unquoted.
        Assert.Equal("150000", metadata["size"]!.GetValue<string>());
        Assert.Equal("image/png", metadata["contentType"]!.GetValue<string>());
#pragma warning disable CA5351 // the protocol's checksum, compared as the service must give it
        Assert.Equal(Convert.ToBase64String(MD5.HashData(bytes)), metadata["md5Hash"]!.GetValue<string>());
#pragma warning restore CA5351
        var token = metadata["downloadTokens"]!.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(token));

        // The address a Firebase client builds from the metadata.
        var address = $"v0/b/{metadata["bucket"]}/o/{Uri.EscapeDataString(name)}?alt=media&token={token}";
        // The token is part of the address, and the type given at upload must come back as the
        // download's Content-Type.
        var download = await studio.Client.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        Assert.Equal("image/png", download.Content.Headers.ContentType?.MediaType);
        Assert.Equal(bytes, await download.Content.ReadAsByteArrayAsync());

        // And the one the C# side hands out.
        var stored = studio.Host.Files.Find(name)!;
        Assert.Equal(bytes, await studio.Client.GetByteArrayAsync(studio.Host.Files.DownloadAddress(stored)));
    }

    [Fact]
    public async Task DownloadsNeedTheObjectsTokenOrTheOwnersSignIn()
    {
        await using var studio = await StudioTestHost.Start();
        var name = "avatars/u/inputImages/1.png";
        await Upload(studio, name, [1, 2, 3], "image/png");
        var path = $"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}?alt=media";

        // No sign-in and no token gives 401, whereas a wrong token gives 403.
        var missing = await studio.Anonymous.GetAsync(path);
        Assert.Equal(HttpStatusCode.Unauthorized, missing.StatusCode);
        Assert.Equal("Permission denied", (string)JsonNode.Parse(await missing.Content.ReadAsStringAsync())!["error"]!);
        Assert.Equal(HttpStatusCode.Forbidden, (await studio.Anonymous.GetAsync(path + "&token=guess")).StatusCode);
        // The signed-in client is refused too: once a token is given it has to match, and the
        // sign-in does not make up for a wrong one.
        Assert.Equal(HttpStatusCode.Forbidden, (await studio.Client.GetAsync(path + "&token=guess")).StatusCode);
    }

    [Fact]
    public async Task MetadataReadsWithoutAltAndUnknownObjectsAndBucketsAreNotFound()
    {
        await using var studio = await StudioTestHost.Start();
        var name = kPhotos + "/docs/readme.txt";
        var uploaded = await Upload(studio, name, "hello"u8.ToArray(), "text/plain");
        // Without alt=media the same address answers the metadata instead of the bytes.
        var metadata = JsonNode.Parse(await studio.Client.GetStringAsync($"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}"))!;
        Assert.Equal(uploaded["downloadTokens"]!.GetValue<string>(), metadata["downloadTokens"]!.GetValue<string>());

        Assert.Equal(HttpStatusCode.NotFound, (await studio.Client.GetAsync($"v0/b/{studio.Host.BucketName}/o/none.png?alt=media&token=x")).StatusCode);
        // A foreign bucket is answered with 404, and the message names the bucket that does exist,
        // which helps a wrongly configured client.
        var otherBucket = await studio.Client.PostAsync("v0/b/someone-else/o?name=a.png", new ByteArrayContent([1]));
        Assert.Equal(HttpStatusCode.NotFound, otherBucket.StatusCode);
        Assert.Contains(studio.Host.BucketName, await otherBucket.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ReuploadingANameReplacesTheBytesAndKeepsTheToken()
    {
        await using var studio = await StudioTestHost.Start();
        var first = await Upload(studio, kPhotos + "/a/b.png", [1, 1, 1], "image/png");
        var second = await Upload(studio, kPhotos + "/a/b.png", [2, 2], "image/png");
        // The token must survive the replacement, or download addresses handed out earlier would
        // stop working.
        Assert.Equal(first["downloadTokens"]!.GetValue<string>(), second["downloadTokens"]!.GetValue<string>());
        Assert.Equal("2", second["size"]!.GetValue<string>());
        var address = studio.Host.Files.DownloadAddress(studio.Host.Files.Find(kPhotos + "/a/b.png")!);
        // Two bytes, not three: the new content replaces the old file completely and leaves no
        // tail of it.
        Assert.Equal([2, 2], await studio.Client.GetByteArrayAsync(address));
    }

    [Fact]
    public async Task NamesWithSpacesAndAccentsRoundTripAndPlainSlashesWorkToo()
    {
        await using var studio = await StudioTestHost.Start();
        var name = kPhotos + "/Zoë's phone/photo 1.jpg";
        var metadata = await Upload(studio, name, [9, 8, 7], "image/jpeg");
        var token = metadata["downloadTokens"]!.GetValue<string>();
        // EscapeDataString turns the slashes into %2F, so the whole name is one path segment. The
        // request further down sends plain slashes and must find its object as well.
        Assert.Equal([9, 8, 7], await studio.Client.GetByteArrayAsync($"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}?alt=media&token={token}"));
        await Upload(studio, kPhotos + "/plain/x.bin", [5], "application/octet-stream");
        var plain = studio.Host.Files.Find(kPhotos + "/plain/x.bin")!;
        Assert.Equal([5], await studio.Client.GetByteArrayAsync($"v0/b/{studio.Host.BucketName}/o/{kPhotos}/plain/x.bin?alt=media&token={plain.DownloadToken}"));
    }

    /// <summary>
    /// Names that could leave the storage folder or have no clear place in it: parent steps, a
    /// rooted path, backslashes, an empty or "." segment, a trailing slash, a drive letter, a tab
    /// and no name at all.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("avatars/../../escape.png")]
    [InlineData("/etc/passwd")]
    [InlineData("avatars\\u\\x.png")]
    [InlineData("avatars//x.png")]
    [InlineData("avatars/x/")]
    [InlineData("avatars/./x.png")]
    [InlineData("C:/x.png")]
    [InlineData("tab\there.png")]
    [InlineData("")]
    public async Task BadObjectNamesAreRefused(string name)
    {
        await using var studio = await StudioTestHost.Start();
        var upload = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", Bytes([1, 2, 3], "image/png"));
        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
        Assert.NotNull(JsonNode.Parse(await upload.Content.ReadAsStringAsync())!["error"]);
        // An empty name cannot be tried as a download, since the address would then name no
        // object.
        if (name.Length > 0)
        {
            // Sent raw so that no client-side handling of the address changes the name before the
            // server judges it.
            var (status, _) = await RawHttp.Send(studio.Host.BaseAddress, "GET", $"/v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}?alt=media&token=x");
            Assert.Equal(400, status);
        }
        // Searches all subfolders for files. EnumerateFiles throws when the folder is missing, so
        // "files" has to exist even if nothing was ever stored.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(studio.Directory.Path, "files"), "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task UploadsOverTwentyMegabytesAreRefusedAndLeaveNothingBehind()
    {
        await using var studio = await StudioTestHost.Start();
        // One byte over the limit. This first request announces its length, so it can be refused
        // from the header alone.
        var big = new byte[StudioLimits.UploadBytes + 1];
        var response = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={kPhotos}/big.bin", Bytes(big, "application/octet-stream"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

        using var chunked = new HttpRequestMessage(HttpMethod.Post, $"v0/b/{studio.Host.BucketName}/o?name={kPhotos}/big.bin")
        {
            Content = new StreamContent(new MemoryStream(big)),
        };
        // Chunked transfer sends no Content-Length, so the excess shows only while the body is
        // being read. Bytes already written by then must be removed, which the empty folder below
        // confirms.
        chunked.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await studio.Client.SendAsync(chunked)).StatusCode);
        Assert.Null(studio.Host.Files.Find(kPhotos + "/big.bin"));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(studio.Directory.Path, "files"), "*", SearchOption.AllDirectories));

        // Exactly the limit is still accepted, which pins the boundary to the byte.
        var fits = new byte[StudioLimits.UploadBytes];
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={kPhotos}/fits.bin", Bytes(fits, "application/octet-stream"))).StatusCode);
    }

    [Fact]
    public async Task AMultipartRelatedUploadWorksToo()
    {
        await using var studio = await StudioTestHost.Start();
        // The name is not in the query here. It comes from the first part, a JSON description, and
        // the second part holds the bytes, so the order of the two Add calls matters.
        var content = new MultipartContent("related", "glimra-boundary");
        content.Add(new StringContent($$"""{"name":"{{kPhotos}}/multi/part.png","contentType":"image/png"}""", Encoding.UTF8, "application/json"));
        content.Add(Bytes([4, 5, 6], "image/png"));
        var response = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var metadata = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(kPhotos + "/multi/part.png", metadata["name"]!.GetValue<string>());
        Assert.Equal("image/png", metadata["contentType"]!.GetValue<string>());
        Assert.Equal([4, 5, 6], studio.Host.Files.ReadAllBytes(kPhotos + "/multi/part.png"));
    }

    [Fact]
    public async Task ResumableUploadsAreRefusedClearly()
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name=r.png&uploadType=resumable", Bytes([1], "image/png"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The message must mention the unsupported kind of upload, so that a client can tell this
        // from a bad name.
        Assert.Contains("resumable", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ObjectsCanBeDeleted()
    {
        await using var studio = await StudioTestHost.Start();
        await Upload(studio, kPhotos + "/gone.png", [1], "image/png");
        var response = await studio.Client.DeleteAsync($"v0/b/{studio.Host.BucketName}/o/{kPhotos}/gone.png");
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        Assert.Null(studio.Host.Files.Find(kPhotos + "/gone.png"));
        // A second delete finds nothing and answers 404, so deleting is not silently repeatable.
        Assert.Equal(HttpStatusCode.NotFound, (await studio.Client.DeleteAsync($"v0/b/{studio.Host.BucketName}/o/{kPhotos}/gone.png")).StatusCode);
    }

    [Fact]
    public async Task StoredFilesSurviveARestart()
    {
        await using var studio = await StudioTestHost.Start();
        await Upload(studio, kPhotos + "/keep/me.png", [7, 7], "image/png");
        await studio.Restart();
        // Looked up after the restart, so both the record and the bytes must come from disk.
        var stored = studio.Host.Files.Find(kPhotos + "/keep/me.png")!;
        Assert.Equal([7, 7], await studio.Client.GetByteArrayAsync(studio.Host.Files.DownloadAddress(stored)));
    }

    [Fact]
    public async Task UploadedBytesReplacedByADirectoryAreNotFoundForTheDownloadAndTheAvatarBackend()
    {
        await using var studio = await StudioTestHost.Start();
        var name = $"avatars/{studio.User.UserId}/inputImages/1.png";
        await Upload(studio, name, [1, 2, 3], "image/png");
        var stored = studio.Host.Files.Find(name)!;
        var path = studio.Host.Files.ContentPath(name);
        // The record stays while its content becomes a directory. Opening a directory as a file
        // fails in .NET with UnauthorizedAccessException, not FileNotFoundException, so handling
        // only the missing file would not be enough.
        File.Delete(path);
        Directory.CreateDirectory(path);

        using var download = await studio.Client.GetAsync(studio.Host.Files.DownloadAddress(stored));
        Assert.Equal(HttpStatusCode.NotFound, download.StatusCode);
        Assert.Equal("application/json", download.Content.Headers.ContentType?.MediaType);
        // The in-process read reports the unusable content as null, the same as for an absent
        // file, instead of throwing.
        Assert.Null(studio.Host.Files.ReadAllBytes(name));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
    }

    /// <summary>
    /// Also used by FileListTests. It uploads as the signed-in client, so the name must be one that
    /// client may write, and it fails the test at once if the upload is refused.
    /// </summary>
    internal static async Task<JsonNode> Upload(StudioTestHost studio, string name, byte[] bytes, string contentType)
    {
        var response = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", Bytes(bytes, contentType));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// The type is set on the content because a ByteArrayContent has none by default, and the
    /// service reports it back in the metadata.
    /// </summary>
    private static ByteArrayContent Bytes(byte[] bytes, string contentType)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        return content;
    }
}
