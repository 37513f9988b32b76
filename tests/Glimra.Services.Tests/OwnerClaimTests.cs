/*
 * Checks how a user comes to own an install: the first successful write to a record or a file
 * binds the install to that user, and later requests are judged by that binding. The Use helper
 * turns a method and a short target into a database or file store request, so that one table of
 * cases covers both stores. Tests build up earlier claims in order and then look at the status of
 * the next request. The last test adds a rebind, which can leave one user with two installs.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>
/// What a user may claim by using it: one install's record and files, its own, and nothing else.
/// Only a rebind with the install's own token hands an install to another user.
/// </summary>
public sealed class OwnerClaimTests
{
    private const string kInstallToken = "this-install-s-own-token-0123456789";
    private static readonly byte[] _png = [137, 80, 78, 71, 13, 10, 26, 10, 1];

    /// <summary>
    /// Runs with rebinding on and the install's token set, as the last test needs both; the other
    /// tests share the same setup.
    /// </summary>
    private static Task<StudioTestHost> Start() => StudioTestHost.Start(options =>
    {
        options.Token = kInstallToken;
        options.InstallRebinding = true;
    });

    /// <summary>A write (PUT: a database write, or an upload) or a read (GET: a database read, or a folder's list) of <paramref name="target"/>, a database path or "file:" and an object name.</summary>
    private static async Task<HttpStatusCode> Use(StudioTestHost studio, HttpClient client, string method, string target)
    {
        // The prefix picks the store and is cut off before use: "file:x/a.png" becomes the object
        // name "x/a.png", while "users/install-1" stays a database path.
        var isFile = target.StartsWith("file:", StringComparison.Ordinal);
        var name = isFile ? target["file:".Length..] : target;
        // A file "PUT" is sent as a POST, because that is how the upload endpoint is called. A
        // file "GET" lists by prefix and does not fetch one object, so it can be tried on a folder
        // that is still empty.
        using var request = (method, isFile) switch
        {
            ("GET", false) => new HttpRequestMessage(HttpMethod.Get, $"rtdb/{name}.json"),
            (_, false) => new HttpRequestMessage(HttpMethod.Put, $"rtdb/{name}.json") { Content = StudioTestHost.Json("true") },
            ("GET", true) => new HttpRequestMessage(HttpMethod.Get, $"v0/b/{studio.Host.BucketName}/o?prefix={Uri.EscapeDataString(name)}"),
            (_, true) => new HttpRequestMessage(HttpMethod.Post, $"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}") { Content = Png() },
        };
        using var response = await client.SendAsync(request);
        // Checked here so that each refusal seen through this helper has the same short body,
        // which does not say whether the install exists or who owns it.
        if (response.StatusCode == HttpStatusCode.Forbidden)
            Assert.Equal("""{"error":"Permission denied"}""", await response.Content.ReadAsStringAsync());
        return response.StatusCode;
    }

    /// <summary>
    /// Builds new content on each call, because disposing a request also disposes its content.
    /// </summary>
    private static ByteArrayContent Png()
    {
        var content = new ByteArrayContent(_png);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        return content;
    }

    /// <summary>
    /// The rows fall into groups: a first claim through either store, which then counts for the
    /// other store too; a second install after the first; names outside users/ and avatars/, which
    /// nobody can claim; and an install that a stranger took first.
    /// </summary>
    public static TheoryData<string?, string?, string, string, HttpStatusCode> Claims => new()
    {
        // the user's earlier claim, a stranger's earlier claim, then the user's request and its answer
        { null, null, "PUT", "users/install-1", HttpStatusCode.OK },
        { null, null, "PUT", "file:avatars/install-1/inputImages/1.png", HttpStatusCode.OK },
        { "users/install-1", null, "PUT", "file:avatars/install-1/inputImages/1.png", HttpStatusCode.OK },
        { "file:avatars/install-1/inputImages/1.png", null, "GET", "users/install-1", HttpStatusCode.OK },
        { "users/install-1", null, "PUT", "users/install-2", HttpStatusCode.Forbidden },
        { "users/install-1", null, "GET", "users/install-2", HttpStatusCode.Forbidden },
        { "users/install-1", null, "PUT", "file:avatars/install-2/inputImages/1.png", HttpStatusCode.Forbidden },
        { "users/install-1", null, "GET", "file:avatars/install-2/", HttpStatusCode.Forbidden },
        { null, null, "PUT", "x", HttpStatusCode.Forbidden },
        { null, null, "GET", "x", HttpStatusCode.Forbidden },
        { "users/install-1", null, "PUT", "x/y", HttpStatusCode.Forbidden },
        { null, null, "PUT", "file:x/a.png", HttpStatusCode.Forbidden },
        { null, null, "PUT", "file:x.png", HttpStatusCode.Forbidden },
        { null, null, "GET", "file:x/", HttpStatusCode.Forbidden },
        { null, "users/install-1", "PUT", "users/install-1", HttpStatusCode.Forbidden },
        { null, "users/install-1", "PUT", "file:avatars/install-1/inputImages/1.png", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task AUserClaimsItsFirstInstallAndNothingElse(string? before, string? strangerBefore, string method, string target, HttpStatusCode status)
    {
        await using var studio = await Start();
        // The stranger goes first, and both earlier claims must succeed. Otherwise a 403 in the
        // last step could come from a failed setup and not from the rule under test.
        if (strangerBefore is not null)
        {
            using var stranger = studio.SignedIn(await studio.SignUp());
            Assert.Equal(HttpStatusCode.OK, await Use(studio, stranger, "PUT", strangerBefore));
        }
        if (before is not null)
            Assert.Equal(HttpStatusCode.OK, await Use(studio, studio.Client, "PUT", before));

        Assert.Equal(status, await Use(studio, studio.Client, method, target));
    }

    /// <summary>
    /// Guards against a race: if looking for an existing binding and writing the new one were
    /// separate steps, two requests could both find none and both bind.
    /// </summary>
    [Fact]
    public async Task OfManyFirstClaimsOfOneUserAtOnceExactlyOneBinds()
    {
        await using var studio = await Start();
        // Twelve different installs, install-0 to install-11, so the requests compete for the
        // user's one claim and not for the same record.
        var claims = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Use(studio, studio.Client, "PUT", $"users/install-{i}")));

        Assert.Single(claims, status => status == HttpStatusCode.OK);
        // The losers must get a plain 403; a server error under load would fail here.
        Assert.All(claims, status => Assert.Contains(status, new[] { HttpStatusCode.OK, HttpStatusCode.Forbidden }));
    }

    [Fact]
    public async Task ARebindGivesTheInstallToTheNewUserEvenBesideOneItHoldsAndTheOldUserMayClaimAgain()
    {
        await using var studio = await Start();
        Assert.Equal(HttpStatusCode.OK, await Use(studio, studio.Client, "PUT", "users/install-1"));
        var newUser = await studio.SignUp();
        using var asNewUser = studio.SignedIn(newUser);
        // The new user already holds install-2, so the rebind below has to add to its claims and
        // not replace them.
        Assert.Equal(HttpStatusCode.OK, await Use(studio, asNewUser, "PUT", "users/install-2"));

        using var rebind = new HttpRequestMessage(HttpMethod.Post, "owners/rebind")
        {
            Content = StudioTestHost.Json(new JsonObject { ["install"] = "install-1", ["idToken"] = newUser.IdToken }),
        };
        rebind.Headers.Authorization = new AuthenticationHeaderValue("Bearer", kInstallToken);
        Assert.Equal(HttpStatusCode.OK, (await studio.Anonymous.SendAsync(rebind)).StatusCode);

        Assert.Equal(HttpStatusCode.OK, await Use(studio, asNewUser, "GET", "users/install-1"));
        Assert.Equal(HttpStatusCode.OK, await Use(studio, asNewUser, "PUT", "file:avatars/install-1/inputImages/1.png"));
        Assert.Equal(HttpStatusCode.OK, await Use(studio, asNewUser, "GET", "users/install-2"));
        // Holding two installs through a rebind does not widen what can be claimed by use: a third
        // is still refused.
        Assert.Equal(HttpStatusCode.Forbidden, await Use(studio, asNewUser, "PUT", "users/install-3"));
        // The old user is locked out of install-1 right after the rebind. The claim below uses
        // install-3, which the new user's refused attempt must have left free.
        Assert.Equal(HttpStatusCode.Forbidden, await Use(studio, studio.Client, "GET", "users/install-1"));
        // The old user holds no install now, so its next one is its first again.
        Assert.Equal(HttpStatusCode.OK, await Use(studio, studio.Client, "PUT", "users/install-3"));
    }
}
