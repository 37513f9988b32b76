/*
 * Exercises the account endpoints over HTTP against a test host started afresh in each test, which
 * already has one signed-up user. Requests go through the anonymous client, so the ID token in the
 * body is what identifies the account. Tests that depend on time hand the host a fake clock before
 * it starts and move it by hand. Besides the answers, some tests look into the host's accounts,
 * database and files to see what really changed.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>The signed-in user's own account: lookup, update and delete in the Identity Toolkit REST shape.</summary>
public sealed class AccountEndpointTests
{
    private const string Lookup = "identitytoolkit.googleapis.com/v1/accounts:lookup?key=test-api-key";
    private const string Update = "identitytoolkit.googleapis.com/v1/accounts:update?key=test-api-key";
    private const string Delete = "identitytoolkit.googleapis.com/v1/accounts:delete?key=test-api-key";

    /// <summary>
    /// Returns the status instead of asserting it, so the same helper serves refusals. The body is
    /// parsed whatever the status, so it fits only endpoints that answer errors in JSON too.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonNode Body)> Post(HttpClient client, string path, JsonObject body)
    {
        using var response = await client.PostAsync(path, StudioTestHost.Json(body));
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    [Fact]
    public async Task LookupAnswersTheAnonymousUsersRecordWithItsTimesAndNoProvider()
    {
        // The clock stands still, so sign-up and last login fall on the same instant and can be
        // compared exactly.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        var (status, body) = await Post(studio.Anonymous, Lookup, new JsonObject { ["idToken"] = studio.User.IdToken });

        Assert.Equal(HttpStatusCode.OK, status);
        var user = Assert.Single(body["users"]!.AsArray())!;
        Assert.Equal(studio.User.UserId, (string)user["localId"]!);
        // The API writes these times as strings of Unix milliseconds, so the expected value is
        // built as text: "1772366400000" here.
        var created = clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(created, (string)user["createdAt"]!);
        Assert.Equal(created, (string)user["lastLoginAt"]!);
        Assert.Empty(user["providerUserInfo"]!.AsArray());
        Assert.Null(user["email"]);
    }

    [Fact]
    public async Task UpdateSetsAndRemovesTheProfileAndRefusesEmailAndPassword()
    {
        await using var studio = await StudioTestHost.Start();
        var idToken = studio.User.IdToken;
        var (status, updated) = await Post(studio.Anonymous, Update, new JsonObject
        {
            ["idToken"] = idToken, ["displayName"] = "Ada", ["photoUrl"] = "https://example.test/ada.png", ["returnSecureToken"] = true,
        });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Ada", (string)updated["displayName"]!);
        Assert.Equal(studio.User.UserId, (string)updated["localId"]!);
        Assert.False(string.IsNullOrEmpty((string?)updated["idToken"]));
        Assert.False(string.IsNullOrEmpty((string?)updated["refreshToken"]));

        // Reads the photo back through lookup, which shows that the update was stored and not
        // merely echoed. It uses the first ID token, which must still work after the update issued
        // a new one.
        var (_, looked) = await Post(studio.Anonymous, Lookup, new JsonObject { ["idToken"] = idToken });
        Assert.Equal("https://example.test/ada.png", (string)looked["users"]![0]!["photoUrl"]!);

        // Only the display name is listed for removal, so the photo set earlier has to survive.
        var (_, removed) = await Post(studio.Anonymous, Update, new JsonObject { ["idToken"] = idToken, ["deleteAttribute"] = new JsonArray("DISPLAY_NAME") });
        Assert.Null(removed["displayName"]);
        Assert.Equal("https://example.test/ada.png", (string)removed["photoUrl"]!);

        var (refused, error) = await Post(studio.Anonymous, Update, new JsonObject { ["idToken"] = idToken, ["email"] = "a@example.test" });
        Assert.Equal(HttpStatusCode.BadRequest, refused);
        // Only the start is compared, so explanatory text may follow the code.
        Assert.StartsWith("OPERATION_NOT_ALLOWED", (string)error["error"]!["message"]!, StringComparison.Ordinal);
    }

    [Fact]
    public async Task DeleteRemovesTheSignInAndTheOwnerBindingsButKeepsRecordsAndFiles()
    {
        await using var studio = await StudioTestHost.Start();
        var record = $"rtdb/users/{studio.User.UserId}.json";
        // Sent with a space after the colon but expected without one below, because the check
        // compares the JSON as the database writes it back.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync(record, StudioTestHost.Json("""{"photosReady": false}"""))).StatusCode);
        await FileStoreTests.Upload(studio, $"avatars/{studio.User.UserId}/inputImages/1.png", [1, 2, 3], "image/png");

        var (status, _) = await Post(studio.Anonymous, Delete, new JsonObject { ["idToken"] = studio.User.IdToken });
        Assert.Equal(HttpStatusCode.OK, status);

        // Its tokens are dead: the ID token names no account, the refresh token nothing.
        var (lookup, error) = await Post(studio.Anonymous, Lookup, new JsonObject { ["idToken"] = studio.User.IdToken });
        Assert.Equal(HttpStatusCode.BadRequest, lookup);
        Assert.Equal("USER_NOT_FOUND", (string)error["error"]!["message"]!);
        // The token endpoint takes a form-encoded body, so the JSON helper cannot be used here.
        using var refresh = await studio.Anonymous.PostAsync(StudioTestHost.TokenPath,
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", studio.User.RefreshToken)]));
        Assert.Equal(HttpStatusCode.BadRequest, refresh.StatusCode);
        // The token is far too young to have expired, so this refusal comes from the account's
        // deletion.
        using var read = await studio.Anonymous.GetAsync($"{record}?auth={studio.User.IdToken}");
        Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);

        // The record and the file stay; nobody owns them now.
        Assert.Equal("""{"photosReady":false}""", studio.Host.RealtimeDatabase.GetJson($"users/{studio.User.UserId}"));
        Assert.NotNull(studio.Host.Files.Find($"avatars/{studio.User.UserId}/inputImages/1.png"));
        // The host's own user was the only account, so deleting it leaves none.
        Assert.Equal(0, studio.Host.Accounts.Count);
    }

    /// <summary>
    /// "expired" is a marker and not a token: a real token exists only once the host is running, so
    /// the test swaps it in there.
    /// </summary>
    public static TheoryData<string, string> RefusedTokens => new()
    {
        { "not-a-jwt", "INVALID_ID_TOKEN" },
        { "", "INVALID_ID_TOKEN" },
        { "expired", "TOKEN_EXPIRED" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task ARefusedIdTokenIsAnsweredInTheApisErrorShape(string token, string message)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        if (token == "expired")
        {
            token = studio.User.IdToken;
            // Exactly one hour is enough, so a token must already be refused at the moment its
            // hour is up.
            clock.Advance(TimeSpan.FromHours(1));
        }
        // Each endpoint has to check the token itself, so all three must give the same answer to
        // the same bad token.
        foreach (var path in new[] { Lookup, Update, Delete })
        {
            var (status, body) = await Post(studio.Anonymous, path, new JsonObject { ["idToken"] = token });
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Equal(400, (int)body["error"]!["code"]!);
            Assert.Equal(message, (string)body["error"]!["message"]!);
        }
        // The loop also tried a delete, so the remaining account shows that a refused token
        // changes nothing.
        Assert.Equal(1, studio.Host.Accounts.Count);
    }

    [Fact]
    public async Task SignUpsBeyondTheMinutesQuotaAre429QuotaExceededUntilTheMinuteHasPassed()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options =>
        {
            options.TimeProvider = clock;
            // Has to count the sign-up made while the host starts: 1 from the host and 2 from the
            // test reach the limit of 3, and the fourth is refused.
            options.SignUpsPerMinute = 3;
        });
        // The host signed up its user: two more fit in this minute.
        await studio.SignUp();
        await studio.SignUp();
        // Posted directly, because the test needs the status and the error body of the refusal.
        using var refused = await studio.Anonymous.PostAsync(StudioTestHost.SignUpPath, StudioTestHost.Json("""{"returnSecureToken": true}"""));
        Assert.Equal((HttpStatusCode)429, refused.StatusCode);
        var error = JsonNode.Parse(await refused.Content.ReadAsStringAsync())!["error"]!;
        Assert.Equal(429, (int)error["code"]!);
        Assert.StartsWith("QUOTA_EXCEEDED", (string)error["message"]!, StringComparison.Ordinal);
        // Still 3: the refused request must not leave an account behind.
        Assert.Equal(3, studio.Host.Accounts.Count);

        // The clock has not moved until now, so all earlier sign-ups share one instant, and a full
        // minute puts them outside the quota. The next one fits and makes 4 accounts.
        clock.Advance(TimeSpan.FromMinutes(1));
        await studio.SignUp();
        Assert.Equal(4, studio.Host.Accounts.Count);
    }
}
