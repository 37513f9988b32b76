/*
 * Follows an install's anonymous sign-in through sign-up, refresh, expiry, outages and lost or
 * refused refresh tokens. SignInRig holds the state that outlives a single sign-in: NewSignIn over
 * the same install folder plays a later start of the app, and StartServices over the same data
 * folder plays a restart of the services. The services read the time from the host's clock, so
 * advancing it ages the ID tokens. Where the exact requests matter, a LoopbackServer with queued
 * answers takes the services' place. NewSignIn and Record need running services, since they take
 * their addresses from them.
 */
using System.Net;
using Glimra.Desktop.Platform;
using Glimra.Engine.Logging;
using Glimra.Platform;
using Glimra.Services;
using Glimra.Testing;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The install's anonymous sign-in against the studio services over loopback, on the virtual clock.</summary>
public sealed class CloudSignInTests
{
    /// <summary>
    /// Reads the record over plain HTTP with exactly the token given. Going round CloudSignIn
    /// matters: its renewal would hide whether the services still accept that token.
    /// </summary>
    private static HttpStatusCode ReadWith(StudioServicesHost services, string idToken)
    {
        using var client = new HttpClient();
        return client.GetAsync(new Uri(services.DatabaseAddress + $"/users/install-1.json?auth={Uri.EscapeDataString(idToken)}"))
            .GetAwaiter().GetResult().StatusCode;
    }

    [Fact]
    public void AnInstallSignsUpOnceAndSignsInWithItsRefreshTokenOnLaterStarts()
    {
        using var rig = new SignInRig();
        var services = rig.StartServices();
        var first = rig.NewSignIn(services);
        var token = rig.Host.RunUntil(first.IdToken());
        rig.Host.RunUntil(rig.Record(services, first).SetValue(true));

        // The second sign-in shares nothing with the first but the install folder, so the same
        // user can come back only through the refresh token file.
        var later = rig.NewSignIn(services);
        var laterToken = rig.Host.RunUntil(later.IdToken());
        rig.Host.RunUntil(rig.Record(services, later).SetValue(false));

        Assert.Equal(1, services.Accounts.Count);
        Assert.Equal(first.UserId, later.UserId);
        Assert.Equal("false", services.RealtimeDatabase.GetJson("users/install-1"));
        // The file must hold the refresh token, not the ID token.
        Assert.NotEqual(token, File.ReadAllText(rig.RefreshTokenFile).Trim());
        // Apart from Windows, where Unix file modes do not apply, the file must be readable and
        // writable by its owner and closed to everybody else.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(rig.RefreshTokenFile));
        rig.AssertNoTokenLogged(token, laterToken);
    }

    [Fact]
    public void TheIDTokenIsRenewedBeforeItExpiresAndRequestsKeepWorkingAfterItsHour()
    {
        using var rig = new SignInRig();
        var services = rig.StartServices();
        var signIn = rig.NewSignIn(services);
        var record = rig.Record(services, signIn);
        rig.Host.RunUntil(record.SetValue("first"));
        var first = rig.Host.RunUntil(signIn.IdToken());

        // After 56 minutes an hour's token has about four left. A different token now, while the
        // first is still accepted, shows a renewal ahead of expiry and not one forced by a
        // refusal.
        rig.Host.Clock.Advance(TimeSpan.FromMinutes(56));
        var renewed = rig.Host.RunUntil(signIn.IdToken());
        Assert.NotEqual(first, renewed);
        Assert.Equal(HttpStatusCode.OK, ReadWith(services, first));

        rig.Host.Clock.Advance(TimeSpan.FromHours(2));
        // Proves that the token the client last held is dead before the client writes again, so
        // the write can succeed only with a fresh one.
        Assert.Equal(HttpStatusCode.Unauthorized, ReadWith(services, renewed));
        rig.Host.RunUntil(record.SetValue("after two hours"));
        var snapshot = rig.Host.RunUntil(record.GetValue());

        Assert.Equal("after two hours", snapshot.Value);
        Assert.Equal(1, services.Accounts.Count);
        rig.AssertNoTokenLogged(first, renewed, rig.Host.RunUntil(signIn.IdToken()));
    }

    [Fact]
    public void AnOfflineFirstStartKeepsTryingWithoutBlockingAndSignsInOnceTheServicesCome()
    {
        using var rig = new SignInRig();
        var port = LoopbackPorts.Refusing();
        // Built by hand because NewSignIn needs running services, and at this point there are none
        // at the port.
        var signIn = new CloudSignIn(rig.Host.Loop, $"http://127.0.0.1:{port}", StudioFixture.ApiKey, rig.Install);
        using var stop = new CancellationTokenSource();
        var background = signIn.SignInInBackground(stop.Token);
        var record = new RealtimeDatabaseClient($"http://127.0.0.1:{port}/rtdb", signIn).RootReference.Child("users/install-1");

        // Ten seconds on the virtual clock give the background sign-in time to fail and log its
        // warning; it must still be trying afterwards.
        rig.Host.Advance(TimeSpan.FromSeconds(10));
        var offline = Assert.Throws<CloudRequestException>(() => rig.Host.RunUntil(record.GetValue()));
        Assert.False(background.IsCompleted);
        Assert.Null(signIn.UserId);
        Assert.True(rig.Log.Contains(Engine.Logging.LogLevel.Warning, "Cloud sign-in failed"));
        Assert.False(File.Exists(rig.RefreshTokenFile));

        // The services come up on the very port that signIn and record were given while offline,
        // so neither has to be rebuilt.
        var services = rig.StartServices(port);
        // The allowance of two minutes leaves room for the pause before the background sign-in's
        // next try.
        rig.Host.RunUntil(background, TimeSpan.FromMinutes(2));
        rig.Host.RunUntil(record.SetValue(true));

        Assert.Contains("signing in", offline.Message, StringComparison.Ordinal);
        Assert.NotNull(signIn.UserId);
        Assert.Equal(1, services.Accounts.Count);
        Assert.Equal("true", services.RealtimeDatabase.GetJson("users/install-1"));
        rig.AssertNoTokenLogged(rig.Host.RunUntil(signIn.IdToken()));
    }

    [Fact]
    public void AnIDTokenTheServicesStopTakingIsReplacedAndTheRequestSentAgain()
    {
        using var rig = new SignInRig();
        // A port fixed in advance lets the restarted services come back at the address the
        // existing clients hold.
        var port = LoopbackPorts.Refusing();
        var services = rig.StartServices(port);
        var signIn = rig.NewSignIn(services);
        var record = rig.Record(services, signIn);
        rig.Host.RunUntil(record.SetValue("before"));
        var before = rig.Host.RunUntil(signIn.IdToken());

        // A damaged key file: the services make a new key, and every ID token signed with the old one fails.
        rig.StopServices();
        File.WriteAllText(Path.Combine(rig.ServicesData, "auth-signing-key"), "damaged");
        services = rig.StartServices(port);
        // The client still holds a token signed with the old key. This one call has to cover the
        // refusal, the new token and the second sending without an error reaching the caller. The
        // account data was left alone, so the count stays at 1.
        rig.Host.RunUntil(record.SetValue("after"));

        Assert.Equal("\"after\"", services.RealtimeDatabase.GetJson("users/install-1"));
        Assert.NotEqual(before, rig.Host.RunUntil(signIn.IdToken()));
        Assert.Equal(1, services.Accounts.Count);
    }

    [Fact]
    public void ARefreshTokenTheServicesNoLongerKnowGivesWayToANewSignUp()
    {
        using var rig = new SignInRig();
        var services = rig.StartServices();
        // Written before the sign-in is made, so it is found as if an earlier start had left it.
        File.WriteAllText(rig.RefreshTokenFile, "a-token-of-services-whose-data-was-reset");
        var signIn = rig.NewSignIn(services);

        rig.Host.RunUntil(signIn.IdToken());

        Assert.Equal(1, services.Accounts.Count);
        Assert.NotEqual("a-token-of-services-whose-data-was-reset", File.ReadAllText(rig.RefreshTokenFile).Trim());
        Assert.True(rig.Log.Contains(Engine.Logging.LogLevel.Warning, "signing in as a new user"));
        rig.AssertNoTokenLogged("a-token-of-services-whose-data-was-reset");
    }

    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(413)]
    public void EveryRefusalOfTheRefreshMeansASignUpAndTheRefusedTokenIsNeverSentAgain(int status)
    {
        using var rig = new SignInRig();
        using var server = new LoopbackServer();
        File.WriteAllText(rig.RefreshTokenFile, "a-token-the-service-refuses");
        // Answers go out in the order queued: the first meets the refresh, the second the sign-up
        // that has to follow. The status stands both in the error body and as the HTTP status,
        // such as 413 in each.
        server.Enqueue(
            LoopbackResponse.Json("""{"error":{"code":%s,"message":"whatever the reason"}}""".Replace("%s", $"{status}", StringComparison.Ordinal), status),
            LoopbackResponse.Json("""{"idToken":"id-1","refreshToken":"refresh-1","expiresIn":"3600","localId":"user-1"}"""));
        var signIn = new CloudSignIn(rig.Host.Loop, server.BaseUrl, StudioFixture.ApiKey, rig.Install);

        Assert.Equal("id-1", rig.Host.RunUntil(signIn.IdToken()));

        // Collection demands exactly two requests in this order, so sending the refused token once
        // more would fail the test.
        Assert.Collection(server.Requests,
            refresh => Assert.Contains("securetoken.googleapis.com/v1/token", refresh.Target, StringComparison.Ordinal),
            signUp => Assert.Contains("accounts:signUp", signUp.Target, StringComparison.Ordinal));
        Assert.Equal("refresh-1", File.ReadAllText(rig.RefreshTokenFile));
    }

    [Fact]
    public void AServerFailureOfTheRefreshIsNotTakenForARefusal()
    {
        using var rig = new SignInRig();
        using var server = new LoopbackServer();
        File.WriteAllText(rig.RefreshTokenFile, "a-good-token");
        // A 503 says nothing about the token itself. The request must fail without a sign-up,
        // leaving one request on the server and the token in its file for a later try.
        server.Enqueue(LoopbackResponse.Json("""{"error":"busy"}""", 503));
        var signIn = new CloudSignIn(rig.Host.Loop, server.BaseUrl, StudioFixture.ApiKey, rig.Install);

        Assert.Throws<CloudRequestException>(() => rig.Host.RunUntil(signIn.IdToken()));

        Assert.Single(server.Requests);
        Assert.Equal("a-good-token", File.ReadAllText(rig.RefreshTokenFile));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below, except "missing", which has none
    /// because the file is deleted before the switch.
    /// </summary>
    public static TheoryData<string> LostSignIns => ["missing", "empty", "zeroed", "truncated", "a folder", "4 KB of garbage", "printable garbage"];

    [Theory]
    [MemberData(nameof(LostSignIns))]
    public void AnInstallWhoseRefreshTokenIsLostSignsUpAnewAndTakesItsOwnRecordBack(string damage)
    {
        using var rig = new SignInRig();
        // Rebinding makes the services run with InstallToken, which NewSignIn recognises; the new
        // user can then claim the record of the old one.
        var services = rig.StartServices(rebinding: true);
        var first = rig.NewSignIn(services);
        rig.Host.RunUntil(rig.Record(services, first).SetValue("mine"));
        var token = File.ReadAllText(rig.RefreshTokenFile);
        // The path has to be free before the damage is done: a folder cannot be created where a
        // file stands.
        File.Delete(rig.RefreshTokenFile);
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(rig.RefreshTokenFile, []);
                break;
            case "zeroed":
                // As long as the real token but with nothing except zero bytes, so a check of the
                // length alone would accept it.
                File.WriteAllBytes(rig.RefreshTokenFile, new byte[token.Length]);
                break;
            case "truncated":
                File.WriteAllText(rig.RefreshTokenFile, token[..10]);
                break;
            case "a folder":
                // The inner folder keeps the one at the token's path from being empty, so a delete
                // that is not recursive cannot clear the way for the new file.
                Directory.CreateDirectory(Path.Combine(rig.RefreshTokenFile, "inside"));
                break;
            case "4 KB of garbage":
                // The cast keeps the low eight bits, so the bytes run 7, 138, 13 (from 269) and so
                // on. The pattern is the same in each run and includes bytes that are not valid
                // text.
                File.WriteAllBytes(rig.RefreshTokenFile, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7))]);
                break;
            case "printable garbage":
                File.WriteAllText(rig.RefreshTokenFile, new string('x', 1500));
                break;
        }

        var later = rig.NewSignIn(services);
        // The new user did not write this record, so reading "mine" requires both the sign-up and
        // the rebinding to have happened first.
        var snapshot = rig.Host.RunUntil(rig.Record(services, later).GetValue());

        Assert.Equal("mine", snapshot.Value);
        Assert.NotEqual(first.UserId, later.UserId);
        Assert.Equal(2, services.Accounts.Count);
        Assert.NotEqual(token, File.ReadAllText(rig.RefreshTokenFile));
        // The old user no longer holds the record.
        Assert.Equal(HttpStatusCode.Forbidden, ReadWith(services, rig.Host.RunUntil(first.IdToken())));
        rig.AssertNoTokenLogged(token);
    }

    /// <summary>
    /// The real service has a host each for sign-up and tokens, while an emulator root carries
    /// those host names as the first path segment. A trailing slash must not be doubled, and a root
    /// that already ends in the sign-up host has to swap it for the token host. The plus sign in
    /// the key must become %2B, as a bare one in a query can be read as a space.
    /// </summary>
    [Theory]
    [InlineData("https://identitytoolkit.googleapis.com", "https://identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "https://securetoken.googleapis.com/v1/token?key=k%2B1")]
    [InlineData("http://127.0.0.1:9099/", "http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "http://127.0.0.1:9099/securetoken.googleapis.com/v1/token?key=k%2B1")]
    [InlineData("http://127.0.0.1:9099/identitytoolkit.googleapis.com", "http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "http://127.0.0.1:9099/securetoken.googleapis.com/v1/token?key=k%2B1")]
    public void TheRealServiceAndAnEmulatorRootLeadToTheirSignInAddresses(string authUrl, string signUp, string token)
    {
        var addresses = SignInAddresses.From(authUrl, "k+1");

        Assert.Equal(signUp, addresses.SignUp);
        Assert.Equal(token, addresses.Token);
    }

    /// <summary>One test's loop, install folder, studio data folder and log.</summary>
    private sealed class SignInRig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public string Install { get; } = Directory.CreateTempSubdirectory("glimra-install-").FullName;
        public string ServicesData { get; } = Directory.CreateTempSubdirectory("glimra-studio-").FullName;
        public LogCapture Log { get; } = Engine.Logging.Log.Capture();
        private StudioServicesHost? _services;

        public void Dispose()
        {
            // The services stop before the host because they run on its clock, and both are gone
            // before their folders are deleted.
            Log.Dispose();
            StopServices();
            Host.Dispose();
            Directory.Delete(Install, recursive: true);
            Directory.Delete(ServicesData, recursive: true);
        }

        public string RefreshTokenFile => Path.Combine(Install, CloudSignIn.kRefreshTokenFileName);

        /// <summary>The studio services on this test's virtual clock, so ID tokens expire when the test lets time pass.</summary>
        /// <param name="port">A port from <see cref="LoopbackPorts.Refusing"/>, kept for this test from its start; a fresh one when 0.</param>
        /// <param name="rebinding">Started as an install's embedded services, whose token is that install's own.</param>
        public StudioServicesHost StartServices(int port = 0, bool rebinding = false) =>
            _services = Task.Run(() => StudioServices.StartAsync(new StudioServicesOptions
            {
                DataDirectory = ServicesData,
                ListenSocket = (port == 0 ? LoopbackPorts.Listen() : LoopbackPorts.Listen(port)).Server,
                Token = rebinding ? InstallToken : StudioServicesOptions.DefaultToken,
                InstallRebinding = rebinding,
                TimeProvider = Host.Clock,
                PrerenderPictures = false,
                ConfigureLogging = logging => logging.ClearProviders(),
            })).GetAwaiter().GetResult();

        public void StopServices()
        {
            // Does nothing when no services are running, so Dispose can call it after a test has
            // stopped them. Call it before a second StartServices, which replaces _services
            // without disposing the earlier one. Task.Run keeps the disposal off the calling
            // thread, which blocks here until it is finished.
            if (_services is { } services)
                Task.Run(() => services.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            _services = null;
        }

        /// <summary>
        /// Doubles as the mark of rebinding services: StartServices hands it out only when
        /// rebinding is asked for, and NewSignIn compares against it to decide whether to pass an
        /// InstallRebinding.
        /// </summary>
        private const string InstallToken = "this-install-s-own-token-0123456789";

        /// <summary>The install's sign-in; with services that rebind, one that takes "users"/install-1 back after a new sign-up.</summary>
        public CloudSignIn NewSignIn(StudioServicesHost services) =>
            new(Host.Loop, services.BaseAddress.ToString(), StudioFixture.ApiKey, Install,
                services.Token == InstallToken ? new InstallRebinding(services.BaseAddress.ToString(), InstallToken, () => "install-1", TimeSpan.FromSeconds(30)) : null);

        /// <summary>
        /// The path is the same for every sign-in, so users signed up one after another contend for
        /// one record.
        /// </summary>
        public ICloudDatabaseReference Record(StudioServicesHost services, CloudSignIn signIn) =>
            new RealtimeDatabaseClient(services.DatabaseAddress.ToString(), signIn).RootReference.Child("users/install-1");

        /// <summary>
        /// Looks for the given secrets and also for the refresh token now in the file. Call it
        /// after a sign-in has written that file, because reading it throws when it is missing.
        /// </summary>
        public void AssertNoTokenLogged(params string[] secrets)
        {
            foreach (var secret in secrets.Append(File.ReadAllText(RefreshTokenFile).Trim()))
                Assert.DoesNotContain(Log.Lines.Entries, entry => entry.Message.Contains(secret, StringComparison.Ordinal));
        }
    }
}
