using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class CorvelRuntimeTests
{
    [Fact]
    public void TwoAppsEachOnItsOwnLoopShareNothing()
    {
        string[] names = ["first", "second"];
        var results = new (string Name, string[] Sent, string Counters)[names.Length];
        var failures = new Exception?[names.Length];
        // Each app on a thread of its own, so both loops run at the same time.
        var threads = names.Select((name, i) => new Thread(() =>
        {
            // An exception that escaped from a thread would end the whole test process, so it is
            // stored in this thread's own slot.
            try
            {
                results[i] = RunApp(name);
            }
#pragma warning disable CA1031 // whatever fails on the app's thread is handed to the test's assertions
            catch (Exception e)
#pragma warning restore CA1031
            {
                failures[i] = e;
            }
        })).ToArray();
        foreach (var thread in threads)
            thread.Start();

        // Joining comes before the arrays are read, so the threads' writes are finished and
        // visible. Failures are checked next, because a failed app leaves its result at the
        // default with null fields.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));
        Assert.All(failures, Assert.Null);
        foreach (var (name, sent, counters) in results)
        {
            Assert.Equal([name + "_event"], sent);
            // Shared counters would show the other app's event here as well.
            Assert.Equal($"{{\"{name}_event\":1}}", counters);
        }
    }

    [Fact]
    public void ALoopHasOneSdkRuntime()
    {
        using var sdk = new SdkScope();

        Assert.Throws<InvalidOperationException>(() => new CorvelRuntime(sdk.Host.Loop));
    }

    [Fact]
    public void OnceTheRuntimeIsDisposedTheLoopHasNoSdkAndANewRuntimeStartsAfresh()
    {
        using var sdk = new SdkScope();
        sdk.InitializeCore();

        sdk.Runtime.Dispose();

        Assert.Throws<InvalidOperationException>(() => Corvel.IsInitialized);
        // A second runtime on this loop is accepted only because the first was disposed;
        // ALoopHasOneSdkRuntime shows the refusal otherwise.
        using var next = new CorvelRuntime(sdk.Host.Loop);
        Assert.False(Corvel.IsInitialized);
        Assert.Throws<InvalidOperationException>(() => Storage.GetString("x"));
    }

    [Fact]
    public void ALoopWithoutAnSdkRuntimeIsRefused()
    {
        using var host = new HeadlessHost();

        Assert.Throws<InvalidOperationException>(() => Tallyrun.TrackEvent("nowhere"));
    }

    // One app's SDK on a loop of its own thread: its collector's event names and its stored counters.
    private static (string Name, string[] Sent, string Counters) RunApp(string name)
    {
        using var sdk = new SdkScope();
        sdk.Collector.DefaultResponse = LoopbackResponse.Empty();
        sdk.InitializeCore();
        // Tracked before Tallyrun is initialized, yet expected at the collector exactly once.
        Tallyrun.TrackEvent(name + "_event");
        Tallyrun.Initialize();
        sdk.Host.RunUntil(() => sdk.Collector.Requests.Any(r => r.Target == "/collector/event"), TimeSpan.FromSeconds(30));
        // Runs on for another second after the first delivery, so an event sent twice in that time
        // would show up in the result.
        sdk.Host.Advance(TimeSpan.FromSeconds(1));
        var sent = sdk.Collector.Requests.Where(r => r.Target == "/collector/event")
            .SelectMany(r => System.Text.Json.Nodes.JsonNode.Parse(r.BodyText)!["events"]!.AsArray())
            .Select(e => e!["event_name"]!.GetValue<string>())
            .ToArray();
        return (name, sent, sdk.Preferences.GetString("@CORVEL_SDK/EVENT_COUNTERS"));
    }
}
