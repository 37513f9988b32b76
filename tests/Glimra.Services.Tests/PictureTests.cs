/*
 * Exercises the picture endpoint of a test server over HTTP and compares its answers with the
 * files the server keeps under pictures/v{version} in its data folder. A test that needs the
 * server starts its own host through StudioTestHost, so nothing is shared between tests, and
 * disposes it at the end. The cache tests work on both sides at once: they ask over HTTP, then
 * look at the same path on disk. Expected bytes can come from calling PictureCatalog.RenderPng
 * directly, which holds only because painting is deterministic, a rule with its own test here.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Glimra.Services.Pictures;
using StbImageSharp;
using Xunit.Abstractions;

namespace Glimra.Services.Tests;

public sealed class PictureTests(ITestOutputHelper output)
{
    [Fact]
    public async Task APictureIsA1024SquarePng()
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Client.GetAsync("pictures/7.png");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(response.Content.Headers.ContentLength, bytes.Length);
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        Assert.Equal((1024, 1024), (image.Width, image.Height));
        // A picture, not a flat fill: plenty of different colours.
        Assert.True(DistinctColors(image.Data) > 2000);
    }

    [Fact]
    public async Task All24PicturesPaintInTheBackgroundDifferAndAreCachedWhole()
    {
        await using var studio = await StudioTestHost.Start(options => options.PrerenderPictures = true);
        var stopwatch = Stopwatch.StartNew();
        // The files are counted only after this task completes; counting earlier would race with
        // the background painting.
        await studio.Host.PicturesPrerendered;
        output.WriteLine($"24 pictures painted in {stopwatch.ElapsedMilliseconds} ms after start");

        var folder = Path.Combine(studio.Directory.Path, "pictures", $"v{PictureCatalog.Version}");
        Assert.Equal(24, Directory.GetFiles(folder, "*.png").Length);
        // A leftover .tmp file would mean a picture was not finished or its temporary file not
        // cleaned up.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        var hashes = new HashSet<string>();
        for (var n = 1; n <= 24; n++)
        {
            var bytes = await studio.Client.GetByteArrayAsync($"pictures/{n}.png");
            Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(folder, $"{n}.png")), bytes);
            // Add returns false for a hash already in the set, so the first picture that repeats
            // an earlier one fails with its number.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(bytes))), $"picture {n} repeats another");
        }
    }

    [Fact]
    public async Task PicturesArePaintedOnceAndServedFromTheCacheAfterARestart()
    {
        await using var studio = await StudioTestHost.Start();
        // ToList runs the lazy Select at once, so all six requests are under way before the first
        // answer is awaited.
        var requests = Enumerable.Range(0, 6).Select(_ => studio.Client.GetByteArrayAsync("pictures/12.png")).ToList();
        var answers = await Task.WhenAll(requests);
        Assert.All(answers, bytes => Assert.Equal(answers[0], bytes));
        var path = Path.Combine(studio.Directory.Path, "pictures", $"v{PictureCatalog.Version}", "12.png");
        var written = File.GetLastWriteTimeUtc(path);

        await studio.Restart();
        Assert.Equal(answers[0], await studio.Client.GetByteArrayAsync("pictures/12.png"));
        // An unchanged write time shows that the second answer came from the existing file; equal
        // bytes alone would not, because a repaint gives the same bytes.
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
    }

    [Theory]
    [InlineData("before the start")]
    [InlineData("while the services run")]
    public async Task ACachedPictureAFolderTookThePlaceOfIsPaintedAgain(string when)
    {
        var directory = new TempDirectory();
        var path = Path.Combine(directory.Path, "pictures", $"v{PictureCatalog.Version}", "5.png");
        // CreateDirectory also creates the missing parents, so the folder sits at the picture's
        // path before the server has started. The child named "inside" marks this folder, so it
        // can be recognised later.
        if (when == "before the start")
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        await using var studio = await StudioTestHost.Start(directory: directory);
        if (when == "while the services run")
        {
            // This request makes the server write 5.png first. The file must then be deleted,
            // since a folder cannot be created where a file of that name exists.
            await studio.Client.GetByteArrayAsync("pictures/5.png");
            File.Delete(path);
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }

        using var answer = await studio.Client.GetAsync("pictures/5.png");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(PictureCatalog.RenderPng(5, PictureCatalog.Size), await answer.Content.ReadAsByteArrayAsync());
        Assert.True(File.Exists(path));
        // Exactly one folder set aside is expected, and the marker inside it proves that the old
        // content was moved and not deleted. The warning in the log must name that same path.
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, "5.png.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.True(studio.Logs.Contains(Microsoft.Extensions.Logging.LogLevel.Warning, aside));
    }

    [Fact]
    public void PaintingIsDeterministic()
    {
        Assert.Equal(PictureCatalog.RenderPng(3, 96), PictureCatalog.RenderPng(3, 96));
    }

    [Fact]
    public async Task TheListNamesTheSameAddressesAsTheSeed()
    {
        await using var studio = await StudioTestHost.Start();
        var listed = JsonNode.Parse(await studio.Client.GetStringAsync("pictures"))!["pictures"]!.AsArray().Select(n => n!.GetValue<string>());
        var config = JsonNode.Parse(await studio.Authorized.GetStringAsync("api/v1.0/config"))!;
        var seeded = config["remote_config"]!["parameters"]!.AsArray().Single(p => p!["key"]!.GetValue<string>() == "generatedImagesUrls")!["value"]!
            .AsArray().Select(n => n!.GetValue<string>());
        // Compares element by element, so the order of the addresses must match as well as the
        // addresses themselves.
        Assert.Equal(seeded, listed);
    }

    [Fact]
    public async Task ARepeatedRequestCanBeAnsweredNotModified()
    {
        await using var studio = await StudioTestHost.Start();
        var first = await studio.Client.GetAsync("pictures/2.png");
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        using var again = new HttpRequestMessage(HttpMethod.Get, "pictures/2.png");
        again.Headers.IfNoneMatch.Add(tag);
        Assert.Equal(HttpStatusCode.NotModified, (await studio.Client.SendAsync(again)).StatusCode);
    }

    /// <summary>
    /// 0 and 25 lie just outside the range 1 to 24, and 01 is a second spelling of a valid number.
    /// The other rows break the sign, the digits, the extension or the path depth.
    /// </summary>
    [Theory]
    [InlineData("pictures/0.png")]
    [InlineData("pictures/25.png")]
    [InlineData("pictures/01.png")]
    [InlineData("pictures/-1.png")]
    [InlineData("pictures/abc.png")]
    [InlineData("pictures/1.jpg")]
    [InlineData("pictures/1")]
    [InlineData("pictures/1.png/x")]
    public async Task OtherNamesAreNotFound(string path)
    {
        await using var studio = await StudioTestHost.Start();
        var response = await studio.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
    }

    private static int DistinctColors(byte[] rgb)
    {
        var colors = new HashSet<int>();
        // Three bytes make a pixel, so a step of 21 looks at every seventh one. A 1024 by 1024
        // picture has 3,145,728 bytes, which gives 149,797 samples, ample for the threshold of
        // 2000. Keep the step a multiple of 3, or the channels of neighbouring pixels get mixed.
        for (var i = 0; i < rgb.Length; i += 3 * 7)
            colors.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        return colors.Count;
    }
}
