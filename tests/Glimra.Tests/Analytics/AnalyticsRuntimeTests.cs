/*
 * Checks that the static analytics facade keeps its state in the AnalyticsRuntime of the current
 * loop. Modules, store and session go with a disposed runtime, a loop accepts one runtime at a
 * time, and without one the facade throws.
 */
using Glimra.Testing;
using Glimra.Fakes;
using Quillmoor.Analytics;
using AnalyticsFacade = Quillmoor.Analytics.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class AnalyticsRuntimeTests
{
    [Fact]
    public void ANewRuntimeOnTheLoopStartsWithoutTheModulesStoreAndSessionOfTheLastOne()
    {
        using var scope = new FacadeScope();
        var preferences = new Glimra.Engine.Storage.MemoryPreferences();
        Quillmoor.Analytics.Storage.Use(preferences);
        AnalyticsFacade.RegisterAnalyticsModule(new FirebaseAnalyticsModule(new RecordingAppAnalyticsSdk()));
        AnalyticsFacade.Initialize();
        Assert.Equal(1, Session.GetSessionNumber());

        // The old runtime has to go first, since the loop refuses a second one. The scope disposes
        // it again at the end, so Dispose must bear a second call.
        scope.Runtime.Dispose();
        using var next = new AnalyticsRuntime(scope.Host.Loop);

        Assert.Empty(AnalyticsFacade.EventsTrackers);
        Assert.Equal(0, Session.GetSessionNumber());
        // The store set by Use went with the old runtime, so reading throws instead of returning a
        // default.
        Assert.Throws<InvalidOperationException>(() => Quillmoor.Analytics.Storage.GetInt(Session.kSessionNumber));
    }

    [Fact]
    public void ALoopHasOneAnalyticsRuntime()
    {
        using var scope = new FacadeScope();

        Assert.Throws<InvalidOperationException>(() => new AnalyticsRuntime(scope.Host.Loop));
    }

    [Fact]
    public void ALoopWithoutAnAnalyticsRuntimeIsRefused()
    {
        using var host = new HeadlessHost();

        Assert.Throws<InvalidOperationException>(() => AnalyticsFacade.TrackEvent("picture", "save", null, null));
    }
}
