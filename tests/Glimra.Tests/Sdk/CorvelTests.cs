using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

[Collection("CorvelSdk")]
public sealed class CorvelTests : IDisposable
{
    private readonly SdkScope _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void InitializeLoadsUserPropertiesAndCollectsDeviceFacts()
    {
        _sdk.Preferences.SetString("@CORVEL_SDK/USER_PROPERTIES", "{\"session_number\":4}");

        _sdk.InitializeCore();

        Assert.True(Corvel.IsInitialized);
        Assert.Equal(SdkScope.Token, Corvel.Token);
        Assert.Equal(4L, Corvel.UserProps.UserProperties["session_number"]);
        Assert.Equal("Leipzig", Corvel.DeviceProps.GetCity());
        Assert.Equal("GET", Assert.Single(_sdk.Geo.Requests).Method);
    }

    [Fact]
    public void ASecondCallWhileTheFirstRunsReturnsAtOnceAndChangesNothing()
    {
        using var log = Log.Capture();
        var answer = new TaskCompletionSource();
        _sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });

        var first = Corvel.Initialize(SdkScope.Token);
        var second = Corvel.Initialize("other-token");

        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(log.Contains(LogLevel.Warning, "Initialization already in progress"));
        Assert.False(first.IsCompleted);
        answer.SetResult();
        _sdk.Host.RunUntil(first);
        _sdk.Host.RunUntil(Corvel.Initialize("third-token"));

        Assert.True(log.Contains(LogLevel.Warning, "SDK already initialized"));
        Assert.Equal(SdkScope.Token, Corvel.Token);
        Assert.Single(_sdk.Geo.Requests);
    }

    [Fact]
    public void AGeoAnswerLaterThanTheStartUpWaitIsNotWaitedForAndFillsTheFactsWhenItComes()
    {
        using var log = Log.Capture();
        var answer = new TaskCompletionSource();
        _sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });
        var started = _sdk.Host.Clock.GetUtcNow();

        var initialization = Corvel.Initialize(SdkScope.Token);
        _sdk.Host.RunPastHungWork(() => initialization.IsCompleted, TimeSpan.FromSeconds(30));
        var waited = _sdk.Host.Clock.GetUtcNow() - started;
        var cityAtStart = Corvel.DeviceProps.GetCity();
        answer.SetResult();
        _sdk.Host.RunUntil(() => Corvel.DeviceProps.GetCity() is not null, TimeSpan.FromSeconds(30));

        Assert.True(initialization.IsCompletedSuccessfully);
        Assert.True(Corvel.IsInitialized);
        Assert.InRange(waited, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3.1));
        Assert.Null(cityAtStart);
        Assert.True(log.Contains(LogLevel.Information, "Geo lookup: no answer within 3 s"));
        Assert.Equal(("Leipzig", "DE"), (Corvel.DeviceProps.GetCity(), Corvel.DeviceProps.GetCountry()));
    }

    [Fact]
    public void AFailedGeoLookupDoesNotFailInitialization()
    {
        using var log = Log.Capture();
        _sdk.Geo.DefaultResponse = LoopbackResponse.Json("{}", 502);

        _sdk.InitializeCore();

        Assert.True(Corvel.IsInitialized);
        Assert.Null(Corvel.DeviceProps.GetCity());
        Assert.True(log.Contains(LogLevel.Information, "HTTP/1.1 502 Bad Gateway"));
    }

    [Fact]
    public void AFailureWhileCollectingDeviceFactsLeavesTheSdkUninitializedAndRetryable()
    {
        _sdk.Device.AppVersionFailure = new PlatformNotSupportedException("no package manager");

        var failed = Assert.Throws<PlatformNotSupportedException>(() => _sdk.InitializeCore());

        Assert.Equal("no package manager", failed.Message);
        Assert.False(Corvel.IsInitialized);
        _sdk.Device.AppVersionFailure = null;
        _sdk.InitializeCore();
        Assert.True(Corvel.IsInitialized);
    }

    [Fact]
    public void InitializingBeforeConfiguringFails()
    {
        Corvel.ResetForTests();

        Assert.Throws<InvalidOperationException>(() => _sdk.InitializeCore());
        Assert.False(Corvel.IsInitialized);
    }

    [Fact]
    public void ConfiguringTwiceIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => Corvel.Configure(new CorvelSettings
        {
            Preferences = _sdk.Preferences,
            DeviceInfo = _sdk.Device,
            AdvertisingIdSource = _sdk.AdvertisingIds,
            GeoServiceAddress = "",
            CollectorServiceAddress = "",
            ConfigServiceAddress = "",
        }));
}
