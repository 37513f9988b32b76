/*
 * Exercises the owners/rebind endpoint over loopback and checks when an install's database record
 * and photo pass from one user to another. The first two tests let studio.Client claim install-1
 * with a write, sign up a second user, send the rebind through the Rebind helper and then read the
 * record to see who holds it. The bearer token proves the right to move the install, while the ID
 * token in the body names the user who receives it. The last test covers services that run without
 * rebinding.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Glimra.Services.Tests;

/// <summary>
/// An install that lost its sign-in takes its record and files back with its own bearer token: only
/// services started for one install serve it, and nothing short of that token and a valid ID token moves anything.
/// </summary>
public sealed class InstallRebindTests
{
    private const string kInstall = "install-1";
    private const string kRecord = $"rtdb/users/{kInstall}.json";
    private const string kInstallToken = "this-install-s-own-token-0123456789";

    /// <summary>
    /// Rebinding needs both settings: the switch, and a token of the install's own. The last test
    /// shows that the switch without a token stops the services from starting.
    /// </summary>
    private static Task<StudioTestHost> StartForOneInstall() => StudioTestHost.Start(options =>
    {
        options.Token = kInstallToken;
        options.InstallRebinding = true;
    });

    /// <summary>
    /// Goes through the Anonymous client so that the bearer passed in is the sole credential in the
    /// headers. A null bearer leaves the Authorization header out altogether, which is a different
    /// case from a wrong token.
    /// </summary>
    private static async Task<HttpStatusCode> Rebind(StudioTestHost studio, string? bearer, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "owners/rebind") { Content = StudioTestHost.Json(body) };
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = await studio.Anonymous.SendAsync(request);
        return response.StatusCode;
    }

    private static string Body(string install, string idToken) => new JsonObject { ["install"] = install, ["idToken"] = idToken }.ToJsonString();

    /// <summary>
    /// Uploads a photo as the first user and returns its metadata address, so a caller can later
    /// ask who may read it. Escaping turns the slashes of the object name into %2F, which keeps the
    /// whole name in one path segment.
    /// </summary>
    private static async Task<string> PhotoMetadataPath(StudioTestHost studio)
    {
        var name = $"avatars/{kInstall}/inputImages/1.png";
        using var content = new ByteArrayContent([137, 80, 78, 71, 13, 10, 26, 10, 1]);
        content.Headers.TryAddWithoutValidation("Content-Type", "image/png");
        using var upload = await studio.Client.PostAsync($"v0/b/{studio.Host.BucketName}/o?name={Uri.EscapeDataString(name)}", content);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        return $"v0/b/{studio.Host.BucketName}/o/{Uri.EscapeDataString(name)}";
    }

    [Fact]
    public async Task TheInstallsOwnTokenMovesItsRecordAndFilesToItsNewUserAndAwayFromTheOldOne()
    {
        await using var studio = await StartForOneInstall();
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync(kRecord, StudioTestHost.Json("""{"photosReady":true}"""))).StatusCode);
        var photo = await PhotoMetadataPath(studio);
        var newUser = await studio.SignUp();
        using var asNewUser = studio.SignedIn(newUser);
        // The new user must be refused before the rebind; otherwise its success afterwards would
        // prove nothing.
        Assert.Equal(HttpStatusCode.Forbidden, (await asNewUser.GetAsync(kRecord)).StatusCode);

        Assert.Equal(HttpStatusCode.OK, await Rebind(studio, kInstallToken, Body(kInstall, newUser.IdToken)));

        Assert.Equal("""{"photosReady":true}""", await asNewUser.GetStringAsync(kRecord));
        Assert.Equal(HttpStatusCode.OK, (await asNewUser.GetAsync(photo)).StatusCode);
        // A rebind moves ownership and does not share it: the old user loses the record and the
        // photo at once, with its sign-in still unchanged.
        Assert.Equal(HttpStatusCode.Forbidden, (await studio.Client.GetAsync(kRecord)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await studio.Client.GetAsync(photo)).StatusCode);
        studio.AssertNoSecretLogged(newUser.IdToken, newUser.RefreshToken);
    }

    /// <summary>
    /// The first three rows break the bearer token, the next two the ID token, and the rest the
    /// body: a missing field, an install name with path characters, a repeated key and text that is
    /// not JSON. Bad credentials give 401 and a bad body gives 400.
    /// </summary>
    public static TheoryData<string?, string, HttpStatusCode> Refusals => new()
    {
        // bearer token, body ({id} is a valid ID token of another user), answer
        { null, """{"install":"install-1","idToken":"{id}"}""", HttpStatusCode.Unauthorized },
        { StudioServicesOptions.DefaultToken, """{"install":"install-1","idToken":"{id}"}""", HttpStatusCode.Unauthorized },
        { kInstallToken + "x", """{"install":"install-1","idToken":"{id}"}""", HttpStatusCode.Unauthorized },
        { kInstallToken, """{"install":"install-1","idToken":"{id}x"}""", HttpStatusCode.Unauthorized },
        { kInstallToken, """{"install":"install-1","idToken":"not-a-jwt"}""", HttpStatusCode.Unauthorized },
        { kInstallToken, """{"install":"install-1"}""", HttpStatusCode.BadRequest },
        { kInstallToken, """{"install":"install-1/../x","idToken":"{id}"}""", HttpStatusCode.BadRequest },
        { kInstallToken, """{"install":"install-1","install":"install-2","idToken":"{id}"}""", HttpStatusCode.BadRequest },
        { kInstallToken, "install-1", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnythingShortOfTheInstallsTokenAndAValidIdTokenMovesNothing(string? bearer, string body, HttpStatusCode status)
    {
        await using var studio = await StartForOneInstall();
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync(kRecord, StudioTestHost.Json("true"))).StatusCode);
        var intruder = await studio.SignUp();

        // Rows without {id} pass through unchanged. In the "{id}x" row the extra letter lands at
        // the end of a real token and spoils its signature.
        Assert.Equal(status, await Rebind(studio, bearer, body.Replace("{id}", intruder.IdToken, StringComparison.Ordinal)));

        using var asIntruder = studio.SignedIn(intruder);
        Assert.Equal(HttpStatusCode.Forbidden, (await asIntruder.GetAsync(kRecord)).StatusCode);
        // The first user still reads its value, so the refused call neither moved nor emptied the
        // record.
        Assert.Equal("true", await studio.Client.GetStringAsync(kRecord));
    }

    [Fact]
    public async Task ServicesNotStartedForOneInstallHaveNoRebinding()
    {
        // The token is right and the ID token is valid here, so the 404 comes from the missing
        // InstallRebinding setting.
        await using var studio = await StudioTestHost.Start(options => options.Token = kInstallToken);
        var newUser = await studio.SignUp();

        Assert.Equal(HttpStatusCode.NotFound, await Rebind(studio, kInstallToken, Body(kInstall, newUser.IdToken)));
        // No Token is set in these options, and asking for rebinding without one is an error at
        // start.
        await Assert.ThrowsAsync<ArgumentException>(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = Path.Combine(studio.Directory.Path, "other"),
            InstallRebinding = true,
        }));
    }
}
