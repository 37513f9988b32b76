/*
 * Exercises anonymous sign-up and the refresh-token exchange over HTTP, against a studio host that
 * each test starts for itself. Post returns the status and the parsed body together, so refusals
 * are read the same way as successes, and Payload opens an ID token to look at its claims. Several
 * tests take Accounts.Count after start-up and compare it after the request, which shows whether a
 * user was made however many existed already. The signing-key tests also look into the data
 * folder, at the key file and at the SQLite files.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>Anonymous sign-in in the shape of the Identity Toolkit REST API, over loopback.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// A JWT is header.payload.signature, each part Base64Url, so the claims are in parts[1]. The
    /// signature is not verified here.
    /// </summary>
    private static JsonObject Payload(string jwt)
    {
        var parts = jwt.Split('.');
        Assert.Equal(3, parts.Length);
        return JsonNode.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]))!.AsObject();
    }

    private static async Task<(HttpStatusCode Status, JsonNode Body)> Post(HttpClient client, string path, HttpContent? content)
    {
        // A body that is not JSON makes the parse throw, so a test using this also requires its
        // refusals to be JSON.
        using var response = await client.PostAsync(path, content);
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    [Fact]
    public async Task ASignUpAnswersASignedOneHourIDTokenOfANewAnonymousUser()
    {
        await using var studio = await StudioTestHost.Start();
        var before = studio.Host.Accounts.Count;

        var (status, answer) = await Post(studio.Client, StudioTestHost.SignUpPath, StudioTestHost.Json("""{"returnSecureToken": true}"""));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("3600", (string)answer["expiresIn"]!);
        var userId = (string)answer["localId"]!;
        Assert.Equal(28, userId.Length);
        Assert.False(string.IsNullOrEmpty((string)answer["refreshToken"]!));
        // The first part of the token is its header, which names the signing algorithm.
        var header = JsonNode.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(((string)answer["idToken"]!).Split('.')[0]))!;
        Assert.Equal("HS256", (string)header["alg"]!);
        var claims = Payload((string)answer["idToken"]!);
        Assert.Equal(userId, (string)claims["sub"]!);
        Assert.Equal(userId, (string)claims["user_id"]!);
        Assert.Equal("https://securetoken.google.com/glimra-studio", (string)claims["iss"]!);
        Assert.Equal("glimra-studio", (string)claims["aud"]!);
        // Both claims are in Unix seconds, so their difference is the same hour that expiresIn
        // gives as a string.
        Assert.Equal(3600, (long)claims["exp"]! - (long)claims["iat"]!);
        Assert.Equal("anonymous", (string)claims["firebase"]!["sign_in_provider"]!);
        Assert.Equal(before + 1, studio.Host.Accounts.Count);
        studio.AssertNoSecretLogged((string)answer["idToken"]!, (string)answer["refreshToken"]!);
    }

    [Theory]
    [InlineData("form")]
    [InlineData("json")]
    public async Task ARefreshTokenGetsANewIDTokenOfTheSameUserAndItsSuccessor(string encoding)
    {
        // The fake clock starts at the real time and then moves only through Advance, so expiry
        // times can be compared exactly.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        var user = await studio.SignUp();
        var before = studio.Host.Accounts.Count;
        // At 59 minutes the first ID token has a minute left, and a token issued now must carry
        // later times than the first one.
        clock.Advance(TimeSpan.FromMinutes(59));

        // Both encodings carry the same two fields, and everything below must hold for either.
        HttpContent body = encoding == "form"
            ? new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", user.RefreshToken)])
            : StudioTestHost.Json(new JsonObject { ["grant_type"] = "refresh_token", ["refresh_token"] = user.RefreshToken });
        var (status, answer) = await Post(studio.Client, StudioTestHost.TokenPath, body);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(user.UserId, (string)answer["user_id"]!);
        var successor = (string)answer["refresh_token"]!;
        Assert.NotEqual(user.RefreshToken, successor);
        Assert.Equal("3600", (string)answer["expires_in"]!);
        var idToken = (string)answer["id_token"]!;
        Assert.NotEqual(user.IdToken, idToken);
        // The hour counts from the refresh, not from the sign-up: signed up at 12:00 and refreshed
        // at 12:59, the new token expires at 13:59.
        Assert.Equal(clock.GetUtcNow().AddHours(1).ToUnixTimeSeconds(), (long)Payload(idToken)["exp"]!);
        // A refresh answers for the existing user and adds no account.
        Assert.Equal(before, studio.Host.Accounts.Count);

        // Each refresh token is good once: the spent one is refused, its successor works.
        var (spent, refusal) = await Post(studio.Client, StudioTestHost.TokenPath,
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", user.RefreshToken)]));
        Assert.Equal(HttpStatusCode.BadRequest, spent);
        Assert.Equal("INVALID_REFRESH_TOKEN", (string)refusal["error"]!["message"]!);
        // The successor is used after the spent token was tried again, so this also shows that
        // such a replay does not revoke it.
        var (next, again) = await Post(studio.Client, StudioTestHost.TokenPath,
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", successor)]));
        Assert.Equal(HttpStatusCode.OK, next);
        Assert.Equal(user.UserId, (string)again["user_id"]!);
    }

    /// <summary>
    /// The rows also fix the order of the checks. The token x was not issued either, yet the
    /// password row is answered about its grant type and the row without a key about the key, so
    /// the key and grant type are judged before the token. An empty key counts the same as a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData("securetoken.googleapis.com/v1/token?key=k", "grant_type=refresh_token&refresh_token=never-issued", "INVALID_REFRESH_TOKEN")]
    [InlineData("securetoken.googleapis.com/v1/token?key=k", "grant_type=password&refresh_token=x", "INVALID_GRANT_TYPE")]
    [InlineData("securetoken.googleapis.com/v1/token?key=k", "refresh_token=x", "MISSING_GRANT_TYPE")]
    [InlineData("securetoken.googleapis.com/v1/token?key=k", "grant_type=refresh_token", "MISSING_REFRESH_TOKEN")]
    [InlineData("securetoken.googleapis.com/v1/token", "grant_type=refresh_token&refresh_token=x", "API key not valid. Please pass a valid API key.")]
    [InlineData("identitytoolkit.googleapis.com/v1/accounts:signUp?key=", "", "API key not valid. Please pass a valid API key.")]
    public async Task RefusedSignInsSayWhyInTheAPIsOwnErrorShape(string path, string form, string message)
    {
        await using var studio = await StudioTestHost.Start();
        var before = studio.Host.Accounts.Count;

        var (status, answer) = await Post(studio.Client, path, new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The error object repeats the HTTP status as a number.
        Assert.Equal(400, (int)answer["error"]!["code"]!);
        Assert.Equal(message, (string)answer["error"]!["message"]!);
        Assert.Equal(before, studio.Host.Accounts.Count);
    }

    /// <summary>
    /// The first row is valid JSON but carries credentials. The others are an array where an object
    /// is needed, a property given twice, which is refused rather than letting one value win, and a
    /// body cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{"email": "a@b.c", "password": "secret", "returnSecureToken": true}""", "OPERATION_NOT_ALLOWED : only anonymous sign-up is served")]
    [InlineData("[1]", "INVALID_JSON_PAYLOAD")]
    [InlineData("""{"returnSecureToken": true, "returnSecureToken": false}""", "INVALID_JSON_PAYLOAD")]
    [InlineData("{\"returnSecureToken\": tru", "INVALID_JSON_PAYLOAD")]
    public async Task ASignUpThatIsNotAnonymousOrNotJSONMakesNoUser(string body, string message)
    {
        await using var studio = await StudioTestHost.Start();
        var before = studio.Host.Accounts.Count;

        var (status, answer) = await Post(studio.Client, StudioTestHost.SignUpPath, StudioTestHost.Json(body));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(message, (string)answer["error"]!["message"]!);
        Assert.Equal(before, studio.Host.Accounts.Count);
    }

    [Fact]
    public async Task TheSigningKeyIsMadeOnceReadableByItsOwnerOnlyAndKeptAcrossRestarts()
    {
        await using var studio = await StudioTestHost.Start();
        var path = Path.Combine(studio.Directory.Path, "auth-signing-key");
        var key = await File.ReadAllTextAsync(path);
        var user = await studio.SignUp();

        // The refresh token was issued before the restart and is redeemed after it, so the account
        // and the token must both have been read back from the data folder.
        await studio.Restart();
        var (status, answer) = await Post(studio.Client, StudioTestHost.TokenPath,
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", user.RefreshToken)]));

        Assert.Equal(key, await File.ReadAllTextAsync(path));
        // The file holds the key as Base64 text that decodes to 64 bytes; Trim allows for a line
        // break at the end.
        Assert.Equal(64, Convert.FromBase64String(key.Trim()).Length);
        // Unix file modes are not supported on Windows. Elsewhere the comparison is exact, so any
        // group or other permission fails it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(user.UserId, (string)answer["user_id"]!);
        // The database file keeps a hash of the refresh token, never the token itself.
        Assert.DoesNotContain(user.RefreshToken, await DatabaseFiles(studio.Directory.Path), StringComparison.Ordinal);
        studio.AssertNoSecretLogged(user.IdToken, user.RefreshToken);
    }

    [Fact]
    public async Task ADamagedSigningKeyIsReplacedWithAWarningThatDoesNotShowIt()
    {
        // The test makes the folder itself because the bad key has to be in place before the host
        // starts. Being declared first, the folder is also disposed last, after the host.
        using var directory = new TempDirectory();
        var path = Path.Combine(directory.Path, "auth-signing-key");
        await File.WriteAllTextAsync(path, "not-a-key");

        await using var studio = await StudioTestHost.Start(directory: directory);

        Assert.NotEqual("not-a-key", await File.ReadAllTextAsync(path));
        Assert.True(studio.Logs.Contains(Microsoft.Extensions.Logging.LogLevel.Warning, "signing key"));
        // A sign-up has to sign an ID token, so success shows that the replacement key is usable.
        Assert.Equal(HttpStatusCode.OK, (await Post(studio.Client, StudioTestHost.SignUpPath, StudioTestHost.Json("{}"))).Status);
        studio.AssertNoSecretLogged("not-a-key");
    }

    /// <summary>The bytes of the SQLite file and its write-ahead log, as text.</summary>
    private static async Task<string> DatabaseFiles(string folder)
    {
        var text = new StringBuilder();
        // Recent writes may still be only in the write-ahead log, so both files are read. Either
        // is skipped if it does not exist.
        foreach (var path in new[] { "studio.db", "studio.db-wal" }.Select(name => Path.Combine(folder, name)).Where(File.Exists))
        {
            // The host still has the database open, so the file must be opened with sharing that
            // allows its writes.
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            await stream.CopyToAsync(copy);
            // Latin-1 maps each byte to one character, so an ASCII token would be found even among
            // binary data.
            text.Append(Encoding.Latin1.GetString(copy.ToArray()));
        }
        return text.ToString();
    }
}
