/*
 * Checks the per-user byte quota and the data-folder limit over HTTP, with each limit set low in
 * the start options so that small writes reach it. UploadBytes sends zero-filled files of a chosen
 * size, and AssertQuotaExceeded checks a refusal, whose status differs by store while the
 * QUOTA_EXCEEDED prefix is shared.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>The storage quotas, each answered the way its API's clients read "quota exceeded": the database 429, the file store 402.</summary>
public sealed class StorageQuotaTests
{
    private static async Task<HttpResponseMessage> UploadBytes(StudioTestHost studio, HttpClient client, string name, int size)
    {
        var content = new ByteArrayContent(new byte[size]);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        // The object name contains slashes and travels in the query, so it is escaped.
        return await client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", content);
    }

    private static async Task AssertQuotaExceeded(HttpResponseMessage response, HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith("QUOTA_EXCEEDED", (string)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AUserPastItsBytesIsRefusedInBothStoresWhileAnotherStillWritesAndDeletingMakesRoom()
    {
        await using var studio = await StudioTestHost.Start(options => options.MaxUserBytes = 10_000);
        var id = studio.User.UserId;
        Assert.Equal(HttpStatusCode.OK, (await UploadBytes(studio, studio.Client, $"avatars/{id}/inputImages/1.png", 6_000)).StatusCode);
        var record = $"rtdb/users/{id}/note.json";
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync(record, StudioTestHost.Json($"\"{new string('a', 2_000)}\""))).StatusCode);

        // 8,000 bytes held: 3,000 more is past 10,000 in either store, and nothing is kept.
        await AssertQuotaExceeded(await UploadBytes(studio, studio.Client, $"avatars/{id}/inputImages/2.png", 3_000), HttpStatusCode.PaymentRequired);
        // Counted separately, the file store would reach 9,000 bytes and the database about 5,000,
        // both under the limit. The two refusals therefore show that the stores draw on one total.
        await AssertQuotaExceeded(await studio.Client.PutAsync($"rtdb/users/{id}/more.json", StudioTestHost.Json($"\"{new string('b', 3_000)}\"")),
            (HttpStatusCode)429);
        // These look into the stores directly, past HTTP. The JSON text "null" means there is no
        // value at that path.
        Assert.Null(studio.Host.Files.Find($"avatars/{id}/inputImages/2.png"));
        Assert.Equal("null", studio.Host.RealtimeDatabase.GetJson($"users/{id}/more"));

        // Another user has its own quota.
        var other = await studio.SignUp();
        // Both users together now hold about 14,000 bytes, so the 10,000 cannot be a limit on the
        // whole.
        using var otherClient = studio.SignedIn(other);
        Assert.Equal(HttpStatusCode.OK, (await UploadBytes(studio, otherClient, $"avatars/{other.UserId}/inputImages/1.png", 6_000)).StatusCode);

        // Deleting always works and makes room.
        Assert.Equal(HttpStatusCode.NoContent,
            (await studio.Client.DeleteAsync($"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString($"avatars/{id}/inputImages/1.png")}")).StatusCode);
        // The delete leaves about 2,000 bytes held, so the same upload that was refused above now
        // fits.
        Assert.Equal(HttpStatusCode.OK, (await UploadBytes(studio, studio.Client, $"avatars/{id}/inputImages/2.png", 3_000)).StatusCode);
    }

    [Fact]
    public async Task ADataFolderAtItsLimitRefusesEveryWriteAndStillReads()
    {
        // With a limit of one byte, even the first small write is refused.
        await using var studio = await StudioTestHost.Start(options => options.MaxDataFolderBytes = 1);
        var id = studio.User.UserId;

        await AssertQuotaExceeded(await UploadBytes(studio, studio.Client, $"avatars/{id}/inputImages/1.png", 10), HttpStatusCode.PaymentRequired);
        await AssertQuotaExceeded(await studio.Client.PutAsync($"rtdb/users/{id}.json", StudioTestHost.Json("1")), (HttpStatusCode)429);
        // PUT replaces a value and POST adds a child under a new key, so both ways of writing are
        // tried.
        await AssertQuotaExceeded(await studio.Client.PostAsync($"rtdb/users/{id}.json", StudioTestHost.Json("1")), (HttpStatusCode)429);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync($"rtdb/users/{id}.json")).StatusCode);
        // A delete is let through at the limit, since it is how room is made.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.DeleteAsync($"rtdb/users/{id}.json")).StatusCode);
        studio.AssertNothingStored();
    }
}
