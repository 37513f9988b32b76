using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>
/// The services with their data folder on a small file system (tmpfs, mounted for the test) that
/// fills up while they run and is still full at their next start: writes are 507 with a clear
/// message and leave nothing behind, what was stored reads back, and once there is room they write again.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("glimra-services-full-disk-").FullName;

    public FullDiskTests() => Command("mount", "-t", "tmpfs", "-o", "size=16m", "tmpfs", _mount);

    public void Dispose()
    {
        Command("umount", _mount);
        Directory.Delete(_mount);
    }

    [Fact]
    public async Task WritesOnAFullDiskAre507AndLoseNothingAcrossARestart()
    {
        await using var studio = await StudioTestHost.Start(directory: new TempDirectory(_mount));
        var id = studio.User.UserId;
        var record = $"rtdb/users/{id}.json";
        var name = $"avatars/{id}/inputImages/1.png";
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync(record, StudioTestHost.Json("""{"photosReady": false}"""))).StatusCode);
        await FileStoreTests.Upload(studio, name, [1, 2, 3], "image/png");
        var filler = Path.Combine(_mount, "filler");
        Fill(filler);

        await AssertFullDisk(await studio.Client.PutAsync(record, StudioTestHost.Json($"\"{new string('x', 64 * 1024)}\"")));
        await AssertFullDisk(await Upload(studio, name, 256 * 1024));
        await AssertStored(studio, record, name);
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(studio.Directory.Path, "files", studio.Host.BucketName, ".incoming")));
        Assert.Single(studio.Logs.Entries, entry => entry.Message.StartsWith("The disk is full", StringComparison.Ordinal));

        // Started again on the full disk: it reads what it had and still refuses to write.
        await studio.Restart();
        await AssertStored(studio, record, name);
        await AssertFullDisk(await studio.Client.PatchAsync(record, StudioTestHost.Json("""{"photosReady": true}""")));

        File.Delete(filler);
        await studio.Restart();
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PatchAsync(record, StudioTestHost.Json("""{"photosReady": true}"""))).StatusCode);
        Assert.Equal("""{"photosReady":true}""", studio.Host.RealtimeDatabase.GetJson($"users/{id}"));
    }

    private static async Task AssertFullDisk(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.InsufficientStorage, response.StatusCode);
        Assert.Contains("disk is full", (string)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!, StringComparison.Ordinal);
    }

    private static async Task AssertStored(StudioTestHost studio, string record, string name)
    {
        Assert.Equal("""{"photosReady":false}""", await studio.Client.GetStringAsync(record));
        var stored = studio.Host.Files.Find(name)!;
        Assert.Equal([1, 2, 3], await studio.Client.GetByteArrayAsync(studio.Host.Files.DownloadAddress(stored)));
    }

    private static Task<HttpResponseMessage> Upload(StudioTestHost studio, string name, int size)
    {
        var content = new ByteArrayContent(new byte[size]);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        return studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", content);
    }

    private static void Fill(string path)
    {
        var chunk = new byte[64 * 1024];
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
                file.Write(chunk);
        }
        catch (IOException)
        {
            // Full: the last chunk did not fit.
        }
        try
        {
            // Down to the last bytes, so even a small write finds no room.
            while (true)
                file.Write(chunk, 0, 512);
        }
        catch (IOException)
        {
        }
    }

    private static void Command(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{command} {string.Join(' ', args)} (the test mounts a small tmpfs, as root): {errors}");
    }
}
