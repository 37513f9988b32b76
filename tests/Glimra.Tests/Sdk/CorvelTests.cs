/*
 * Tests how Corvel starts up: what initialization loads, how repeated, early and misplaced calls
 * are treated, and what happens when a step fails or is slow. Each test opens its own SdkScope,
 * whose geo service, device and preferences can be prepared before InitializeCore or
 * Corvel.Initialize is called. Waiting runs through the scope's host, which drives the loop and
 * its clock. Log.Capture is used where the outcome is visible only as a message.
 */
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class CorvelTests
{
    [Fact]
    public void InitializeLoadsUserPropertiesAndCollectsDeviceFacts()
    {
        using var sdk = new SdkScope();
        // Has to be stored before initialization, which is when the properties are read. The
        // number comes back as a long, hence the 4L below.
        sdk.Preferences.SetString("@CORVEL_SDK/USER_PROPERTIES", "{\"session_number\":4}");

        sdk.InitializeCore();

        Assert.True(Corvel.IsInitialized);
        Assert.Equal(SdkScope.Token, Corvel.Token);
        Assert.Equal(4L, Corvel.UserProps.UserProperties["session_number"]);
        Assert.Equal("Leipzig", Corvel.DeviceProps.GetCity());
        Assert.Equal("GET", Assert.Single(sdk.Geo.Requests).Method);
    }

    [Fact]
    public void ASecondCallWhileTheFirstRunsReturnsAtOnceAndChangesNothing()
    {
        using var sdk = new SdkScope();
        using var log = Log.Capture();
        var answer = new TaskCompletionSource();
        // The gate holds the answer back until the task completes, which keeps the first
        // initialization running for as long as the test needs.
        sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });

        var first = Corvel.Initialize(SdkScope.Token);
        var second = Corvel.Initialize("other-token");

        // The overlapping call does not wait for the first one: it has already finished
        // successfully while the first is still open.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(log.Contains(LogLevel.Warning, "Initialization already in progress"));
        Assert.False(first.IsCompleted);
        answer.SetResult();
        sdk.Host.RunUntil(first);
        // By now initialization has finished, so this call takes the other refusal, with its own
        // message. The token and the single geo request show that neither extra call had an
        // effect.
        sdk.Host.RunUntil(Corvel.Initialize("third-token"));

        Assert.True(log.Contains(LogLevel.Warning, "SDK already initialized"));
        Assert.Equal(SdkScope.Token, Corvel.Token);
        Assert.Single(sdk.Geo.Requests);
    }

    [Fact]
    public void AGeoAnswerLaterThanTheStartUpWaitIsNotWaitedForAndFillsTheFactsWhenItComes()
    {
        using var sdk = new SdkScope();
        using var log = Log.Capture();
        var answer = new TaskCompletionSource();
        sdk.Geo.Enqueue(LoopbackResponse.Json(SdkScope.GeoAnswer) with { Gate = answer.Task });
        var started = sdk.Host.Clock.GetUtcNow();

        var initialization = Corvel.Initialize(SdkScope.Token);
        // The geo answer is still gated, so initialization can finish only by giving up its wait.
        // The time is measured on the host's clock, and the allowance of 0.1 s covers the loop's
        // steps.
        sdk.Host.RunPastHungWork(() => initialization.IsCompleted, TimeSpan.FromSeconds(30));
        var waited = sdk.Host.Clock.GetUtcNow() - started;
        // Has to be read before the gate opens, or it could not show that startup went on without
        // the city.
        var cityAtStart = Corvel.DeviceProps.GetCity();
        answer.SetResult();
        // Initialization is already over; the late answer still fills in the facts while the loop
        // keeps running.
        sdk.Host.RunUntil(() => Corvel.DeviceProps.GetCity() is not null, TimeSpan.FromSeconds(30));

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
        using var sdk = new SdkScope();
        using var log = Log.Capture();
        // An error status counts as no answer: the city stays null and the status line is logged
        // at information level.
        sdk.Geo.DefaultResponse = LoopbackResponse.Json("{}", 502);

        sdk.InitializeCore();

        Assert.True(Corvel.IsInitialized);
        Assert.Null(Corvel.DeviceProps.GetCity());
        Assert.True(log.Contains(LogLevel.Information, "HTTP/1.1 502 Bad Gateway"));
    }

    [Fact]
    public void AFailureWhileCollectingDeviceFactsLeavesTheSdkUninitializedAndRetryable()
    {
        using var sdk = new SdkScope();
        // Unlike a failed geo lookup, this exception reaches the caller. Clearing it and calling
        // again in the same scope shows that the failed attempt does not block a second one.
        sdk.Device.AppVersionFailure = new PlatformNotSupportedException("no package manager");

        var failed = Assert.Throws<PlatformNotSupportedException>(() => sdk.InitializeCore());

        Assert.Equal("no package manager", failed.Message);
        Assert.False(Corvel.IsInitialized);
        sdk.Device.AppVersionFailure = null;
        sdk.InitializeCore();
        Assert.True(Corvel.IsInitialized);
    }

    [Fact]
    public void InitializingBeforeConfiguringFails()
    {
        using var sdk = new SdkScope(configured: false);

        Assert.Throws<InvalidOperationException>(() => sdk.InitializeCore());
        Assert.False(Corvel.IsInitialized);
    }

    [Fact]
    public void StartingTheSdkOffAnyMainLoopIsRefused()
    {
        using var sdk = new SdkScope();
        Task initialization;
        // Task.Run normally carries the caller's execution context, with its async-local values,
        // to the pool thread. Suppressing that keeps the test's surroundings from following the
        // call; the using restores the flow right after the task is created.
        using (ExecutionContext.SuppressFlow())
            initialization = Task.Run(() => Corvel.Initialize(SdkScope.Token));

        // Wait wraps the task's exception in an AggregateException, so the real one is looked up
        // as the inner exception.
        var error = Assert.Throws<AggregateException>(() => initialization.Wait(TimeSpan.FromSeconds(10)));

        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.False(Corvel.IsInitialized);
        Assert.Empty(sdk.Geo.Requests);
    }

    [Fact]
    public void ConfiguringTwiceIsRefused()
    {
        using var sdk = new SdkScope();

        // The scope has already configured the SDK, as it does unless it is created with
        // configured: false.
        Assert.Throws<InvalidOperationException>(() => Corvel.Configure(new CorvelSettings
        {
            Preferences = sdk.Preferences,
            DeviceInfo = sdk.Device,
            AdvertisingIdSource = sdk.AdvertisingIds,
            GeoServiceAddress = "",
            CollectorServiceAddress = "",
            ConfigServiceAddress = "",
        }));
    }
}
