using System.Net;
using Glimra.Desktop.Platform;
using Glimra.Engine.Logging;
using Glimra.Platform;
using Glimra.Services;
using Glimra.Testing;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The install's anonymous sign-in against the studio services over loopback, on the virtual clock.</summary>
public sealed class CloudSignInTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _install = Directory.CreateTempSubdirectory("glimra-install-").FullName;
    private readonly string _servicesData = Directory.CreateTempSubdirectory("glimra-studio-").FullName;
    private readonly LogCapture _log = Log.Capture();
    private StudioServicesHost? _services;

    public void Dispose()
    {
        _log.Dispose();
        StopServices();
        _host.Dispose();
        Directory.Delete(_install, recursive: true);
        Directory.Delete(_servicesData, recursive: true);
    }

    private string RefreshTokenFile => Path.Combine(_install, CloudSignIn.RefreshTokenFileName);

    /// <summary>The studio services on this test's virtual clock, so ID tokens expire when the test lets time pass.</summary>
    private StudioServicesHost StartServices(int port = 0) =>
        _services = Task.Run(() => StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = _servicesData,
            Port = port,
            TimeProvider = _host.Clock,
            PrerenderPictures = false,
            ConfigureLogging = logging => logging.ClearProviders(),
        })).GetAwaiter().GetResult();

    private void StopServices()
    {
        if (_services is { } services)
            Task.Run(() => services.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _services = null;
    }

    private CloudSignIn NewSignIn(StudioServicesHost services) =>
        new(_host.Loop, services.BaseAddress.ToString(), StudioFixture.ApiKey, _install);

    private ICloudDatabaseReference Record(StudioServicesHost services, CloudSignIn signIn) =>
        new RealtimeDatabaseClient(services.DatabaseAddress.ToString(), signIn).RootReference.Child("users/install-1");

    private void AssertNoTokenLogged(params string[] secrets)
    {
        foreach (var secret in secrets.Append(File.ReadAllText(RefreshTokenFile).Trim()))
            Assert.DoesNotContain(_log.Lines.Entries, entry => entry.Message.Contains(secret, StringComparison.Ordinal));
    }

    private static HttpStatusCode ReadWith(StudioServicesHost services, string idToken)
    {
        using var client = new HttpClient();
        return client.GetAsync(new Uri(services.DatabaseAddress + $"/users/install-1.json?auth={Uri.EscapeDataString(idToken)}"))
            .GetAwaiter().GetResult().StatusCode;
    }

    [Fact]
    public void An_install_signs_up_once_and_signs_in_with_its_refresh_token_on_later_starts()
    {
        var services = StartServices();
        var first = NewSignIn(services);
        var token = _host.RunUntil(first.IdToken());
        _host.RunUntil(Record(services, first).SetValue(true));

        var later = NewSignIn(services);
        var laterToken = _host.RunUntil(later.IdToken());
        _host.RunUntil(Record(services, later).SetValue(false));

        Assert.Equal(1, services.Accounts.Count);
        Assert.Equal(first.UserId, later.UserId);
        Assert.Equal("false", services.RealtimeDatabase.GetJson("users/install-1"));
        Assert.NotEqual(token, File.ReadAllText(RefreshTokenFile).Trim());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(RefreshTokenFile));
        AssertNoTokenLogged(token, laterToken);
    }

    [Fact]
    public void The_ID_token_is_renewed_before_it_expires_and_requests_keep_working_after_its_hour()
    {
        var services = StartServices();
        var signIn = NewSignIn(services);
        var record = Record(services, signIn);
        _host.RunUntil(record.SetValue("first"));
        var first = _host.RunUntil(signIn.IdToken());

        _host.Clock.Advance(TimeSpan.FromMinutes(56));
        var renewed = _host.RunUntil(signIn.IdToken());
        Assert.NotEqual(first, renewed);
        Assert.Equal(HttpStatusCode.OK, ReadWith(services, first));

        _host.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(HttpStatusCode.Unauthorized, ReadWith(services, renewed));
        _host.RunUntil(record.SetValue("after two hours"));
        var snapshot = _host.RunUntil(record.GetValue());

        Assert.Equal("after two hours", snapshot.Value);
        Assert.Equal(1, services.Accounts.Count);
        AssertNoTokenLogged(first, renewed, _host.RunUntil(signIn.IdToken()));
    }

    [Fact]
    public void An_offline_first_start_keeps_trying_without_blocking_and_signs_in_once_the_services_come()
    {
        var port = FreeTcpPort.Pick();
        var signIn = new CloudSignIn(_host.Loop, $"http://127.0.0.1:{port}", StudioFixture.ApiKey, _install);
        using var stop = new CancellationTokenSource();
        var background = signIn.SignInInBackground(stop.Token);
        var record = new RealtimeDatabaseClient($"http://127.0.0.1:{port}/rtdb", signIn).RootReference.Child("users/install-1");

        _host.Advance(TimeSpan.FromSeconds(10));
        var offline = Assert.Throws<CloudRequestException>(() => _host.RunUntil(record.GetValue()));
        Assert.False(background.IsCompleted);
        Assert.Null(signIn.UserId);
        Assert.True(_log.Contains(Engine.Logging.LogLevel.Warning, "Cloud sign-in failed"));
        Assert.False(File.Exists(RefreshTokenFile));

        var services = StartServices(port);
        _host.RunUntil(background, TimeSpan.FromMinutes(2));
        _host.RunUntil(record.SetValue(true));

        Assert.Contains("signing in", offline.Message, StringComparison.Ordinal);
        Assert.NotNull(signIn.UserId);
        Assert.Equal(1, services.Accounts.Count);
        Assert.Equal("true", services.RealtimeDatabase.GetJson("users/install-1"));
        AssertNoTokenLogged(_host.RunUntil(signIn.IdToken()));
    }

    [Fact]
    public void An_ID_token_the_services_stop_taking_is_replaced_and_the_request_sent_again()
    {
        var port = FreeTcpPort.Pick();
        var services = StartServices(port);
        var signIn = NewSignIn(services);
        var record = Record(services, signIn);
        _host.RunUntil(record.SetValue("before"));
        var before = _host.RunUntil(signIn.IdToken());

        // A damaged key file: the services make a new key, and every ID token signed with the old one fails.
        StopServices();
        File.WriteAllText(Path.Combine(_servicesData, "auth-signing-key"), "damaged");
        services = StartServices(port);
        _host.RunUntil(record.SetValue("after"));

        Assert.Equal("\"after\"", services.RealtimeDatabase.GetJson("users/install-1"));
        Assert.NotEqual(before, _host.RunUntil(signIn.IdToken()));
        Assert.Equal(1, services.Accounts.Count);
    }

    [Fact]
    public void A_refresh_token_the_services_no_longer_know_gives_way_to_a_new_sign_up()
    {
        var services = StartServices();
        File.WriteAllText(RefreshTokenFile, "a-token-of-services-whose-data-was-reset");
        var signIn = NewSignIn(services);

        _host.RunUntil(signIn.IdToken());

        Assert.Equal(1, services.Accounts.Count);
        Assert.NotEqual("a-token-of-services-whose-data-was-reset", File.ReadAllText(RefreshTokenFile).Trim());
        Assert.True(_log.Contains(Engine.Logging.LogLevel.Warning, "signing in as a new user"));
        AssertNoTokenLogged("a-token-of-services-whose-data-was-reset");
    }

    [Theory]
    [InlineData("https://identitytoolkit.googleapis.com", "https://identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "https://securetoken.googleapis.com/v1/token?key=k%2B1")]
    [InlineData("http://127.0.0.1:9099/", "http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "http://127.0.0.1:9099/securetoken.googleapis.com/v1/token?key=k%2B1")]
    [InlineData("http://127.0.0.1:9099/identitytoolkit.googleapis.com", "http://127.0.0.1:9099/identitytoolkit.googleapis.com/v1/accounts:signUp?key=k%2B1", "http://127.0.0.1:9099/securetoken.googleapis.com/v1/token?key=k%2B1")]
    public void The_real_service_and_an_emulator_root_lead_to_their_sign_in_addresses(string authUrl, string signUp, string token)
    {
        var addresses = SignInAddresses.From(authUrl, "k+1");

        Assert.Equal(signUp, addresses.SignUp);
        Assert.Equal(token, addresses.Token);
    }
}
