/*
 * Checks the listing of stored files at v0/b/{bucket}/o: folders, paging, and who may list what.
 * Files are put in place with FileStoreTests.Upload, then List fetches a page that must succeed,
 * and Names and Texts reduce it to strings for comparison. The refusal cases call the address
 * directly, because List insists on 200.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

public sealed class FileListTests
{
    [Fact]
    public async Task AnOwnerListsItsFolderWithSubfoldersAsPrefixesAndPagesThroughTheRest()
    {
        await using var studio = await StudioTestHost.Start();
        foreach (var name in new[] { "avatars/me/inputImages/a.png", "avatars/me/inputImages/b.png", "avatars/me/outputImages/c.png", "avatars/me/d.png" })
            await FileStoreTests.Upload(studio, name, [1], "image/png");

        // With the delimiter, names that have a further slash after the prefix are folded into one
        // entry per subfolder, so a.png and b.png together yield inputImages/ and only d.png
        // remains as an item.
        var folders = await List(studio.Client, studio, "prefix=avatars/me/&delimiter=/");
        var everything = await List(studio.Client, studio, "prefix=avatars/me/");
        // Four files at three per page: the first page has three names and a token, the second has
        // the last name and no token.
        var first = await List(studio.Client, studio, "prefix=avatars/me/&maxResults=3");
        var rest = await List(studio.Client, studio, $"prefix=avatars/me/&maxResults=3&pageToken={Uri.EscapeDataString((string)first["nextPageToken"]!)}");

        Assert.Equal(["avatars/me/inputImages/", "avatars/me/outputImages/"], Texts(folders["prefixes"]));
        Assert.Equal(["avatars/me/d.png"], Names(folders));
        Assert.Null(folders["nextPageToken"]);
        // Items come in name order, not in upload order: d.png was uploaded last but is listed
        // first.
        Assert.Equal(["avatars/me/d.png", "avatars/me/inputImages/a.png", "avatars/me/inputImages/b.png", "avatars/me/outputImages/c.png"], Names(everything));
        Assert.Equal(studio.Host.BucketName, (string)everything["items"]![0]!["bucket"]!);
        Assert.Equal([.. Names(first), .. Names(rest)], Names(everything));
        Assert.Null(rest["nextPageToken"]);
    }

    /// <summary>
    /// The first two cases differ only in the sign-in: without one the answer is 401, with a
    /// stranger's it is 403. The 400 cases are also sent by a stranger, so a malformed query is
    /// reported as such even to someone who may not list the folder. A prefix must be given and end
    /// in a slash, and maxResults must be neither 0 nor 1001.
    /// </summary>
    [Theory]
    [InlineData("prefix=avatars/me/", HttpStatusCode.Unauthorized, false)]
    [InlineData("prefix=avatars/me/", HttpStatusCode.Forbidden, true)]
    [InlineData("prefix=", HttpStatusCode.BadRequest, true)]
    [InlineData("prefix=avatars/", HttpStatusCode.Forbidden, true)]
    [InlineData("prefix=avatars/me", HttpStatusCode.BadRequest, true)]
    [InlineData("prefix=avatars/me/&delimiter=-", HttpStatusCode.BadRequest, true)]
    [InlineData("prefix=avatars/me/&maxResults=0", HttpStatusCode.BadRequest, true)]
    [InlineData("prefix=avatars/me/&maxResults=1001", HttpStatusCode.BadRequest, true)]
    [InlineData("prefix=avatars/me/&pageToken=bm90LXRoZXJl", HttpStatusCode.BadRequest, true)]
    public async Task NobodyListsWhatIsNotTheirsAndABadQueryIsRefused(string query, HttpStatusCode status, bool signedIn)
    {
        await using var studio = await StudioTestHost.Start();
        await FileStoreTests.Upload(studio, "avatars/me/inputImages/a.png", [1], "image/png");
        // A freshly signed-up user has a valid sign-in but does not own the folder.
        var other = signedIn ? studio.SignedIn(await studio.SignUp()) : studio.Anonymous;

        var response = await other.GetAsync($"v0/b/{studio.Host.BucketName}/o?{query}");

        Assert.Equal(status, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
    }

    private static async Task<JsonNode> List(HttpClient client, StudioTestHost studio, string query)
    {
        var response = await client.GetAsync($"v0/b/{studio.Host.BucketName}/o?{query}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private static string[] Names(JsonNode list) => [.. list["items"]!.AsArray().Select(item => (string)item!["name"]!)];

    private static string[] Texts(JsonNode? array) => [.. array!.AsArray().Select(item => (string)item!)];
}
