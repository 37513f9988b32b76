/*
 * Checks how the static facade spreads a call over the registered modules and how each module
 * reshapes or drops what it receives. A test opens a FacadeScope first, because the facade needs a
 * runtime on the loop, then registers modules built on recording SDKs and reads what arrived
 * there. Modules are called in the order they were registered. The scope is at session 0, which is
 * why session_number and retention_day appear as 0 in the expected parameters.
 */
using Glimra.Platform;
using Glimra.Fakes;
using Quillmoor.Analytics;
using AnalyticsFacade = Quillmoor.Analytics.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class FacadeTests
{
    [Fact]
    public void AModuleJoinsTheListOfEveryCapabilityItHas()
    {
        using var scope = new FacadeScope();
        var appAnalytics = new FirebaseAnalyticsModule(new RecordingAppAnalyticsSdk());
        var product = new AmplitudeAnalyticsModule(new RecordingProductAnalyticsSdk());

        AnalyticsFacade.RegisterAnalyticsModule(appAnalytics);
        AnalyticsFacade.RegisterAnalyticsModule(product);

        // Naming object lets one expected list hold both module types. The lists keep the order of
        // registration, and a module is missing from those whose capability it lacks, as product
        // is from the screens list.
        Assert.Equal<object>([appAnalytics, product], AnalyticsFacade.UserIdTrackers);
        Assert.Equal<object>([appAnalytics, product], AnalyticsFacade.UserPropsTrackers);
        Assert.Equal<object>([appAnalytics], AnalyticsFacade.ScreensTrackers);
        Assert.Equal<object>([appAnalytics, product], AnalyticsFacade.EventsTrackers);
        Assert.Empty(AnalyticsFacade.NotificationsTrackers);
    }

    [Fact]
    public void AFailingModuleStopsTheFanOutAndTheErrorReachesTheCaller()
    {
        using var scope = new FacadeScope();
        var before = new RecordingAppAnalyticsSdk();
        var after = new RecordingAppAnalyticsSdk();
        AnalyticsFacade.RegisterAnalyticsModule(new FirebaseAnalyticsModule(before));
        AnalyticsFacade.RegisterAnalyticsModule(new ThrowingTracker());
        // The failing tracker stands between two working ones, so the test can tell that modules
        // before it got the event and those after it did not.
        AnalyticsFacade.RegisterAnalyticsModule(new FirebaseAnalyticsModule(after));

        var error = Assert.Throws<InvalidOperationException>(() => AnalyticsFacade.TrackEvent("picture", "share", null, null));

        Assert.Equal("tracker down", error.Message);
        Assert.Single(before.Events);
        Assert.Empty(after.Events);
    }

    [Fact]
    public void BulkUserPropertiesGoOutOneByOneInMapOrder()
    {
        using var scope = new FacadeScope();
        var sdk = new RecordingAppAnalyticsSdk();
        AnalyticsFacade.RegisterAnalyticsModule(new FirebaseAnalyticsModule(sdk));

        // The keys are deliberately out of alphabetical order, so sorting them on the way would
        // fail the test.
        AnalyticsFacade.SetUserPropertiesBulk(new Dictionary<string, object?> { ["b"] = 2, ["a"] = true, ["c"] = 0.5 });

        Assert.Equal([("b", "2"), ("a", "True"), ("c", "0.5")], sdk.UserProperties);
    }

    [Fact]
    public void TheAppAnalyticsModuleTypesItsParametersAndLeavesOutNone()
    {
        using var scope = new FacadeScope();
        var sdk = new RecordingAppAnalyticsSdk();
        AnalyticsFacade.RegisterAnalyticsModule(new FirebaseAnalyticsModule(sdk));

        AnalyticsFacade.TrackEvent("notification", "open", new Dictionary<string, object?>
        {
            ["int"] = 3,
            ["long"] = 4L,
            ["float"] = 1.5f,
            ["double"] = 2.25,
            ["text"] = "x",
            ["flag"] = true,
            ["notification_id"] = null,
            ["decimal"] = 1.25m,
        }, null);

        var (name, parameters) = Assert.Single(sdk.Events);
        Assert.Equal("notification_open", name);
        // Whole numbers arrive as long and fractions as double, while bool and decimal become text
        // and the null notification_id is left out. The boxed values are compared with their
        // types, so an int 3 would not equal 3L. 1.5 is exact as a float, so widening leaves it
        // unchanged.
        Assert.Equal<(string, object)>(
            [("int", 3L), ("long", 4L), ("float", 1.5), ("double", 2.25), ("text", "x"), ("flag", "True"), ("decimal", "1.25"), ("session_number", "0"), ("retention_day", "0")],
            parameters.Select(p => (p.Name, p.Value)));
    }

    [Fact]
    public void TheProductAnalyticsModuleSkipsOptionalAndUnpermittedEvents()
    {
        using var scope = new FacadeScope();
        var sdk = new RecordingProductAnalyticsSdk();
        var module = new AmplitudeAnalyticsModule(sdk);
        // A null set permits the whole category: save passes through "picture", while "onboarding"
        // is not listed and is dropped.
        module.Initialize("amp-key", new PermittedEvents(new Dictionary<string, IReadOnlySet<string>?> { ["picture"] = null }));

        AnalyticsFacade.TrackEvent("picture", "save", null, null);
        // Its category is permitted, so only the optional flag can keep this event out.
        AnalyticsFacade.TrackEvent("picture", "share", null, new Dictionary<string, object?> { ["optional"] = true });
        AnalyticsFacade.TrackEvent("onboarding", "step_1", null, null);
        // User properties and the user id are not events and go out although the table does not
        // list them.
        AnalyticsFacade.SetUserProperty("af_status", "Organic");
        AnalyticsFacade.SetUserId("u-1");

        // The session and advertising id settings must be made before the SDK is initialised.
        Assert.Equal(["session events True", "advertising id True", "init amp-key", "user id u-1"], sdk.Calls);
        Assert.Equal(["picture_save"], sdk.Events.Select(e => e.Name));
        Assert.Equal(new Dictionary<string, object?> { ["af_status"] = "Organic" }, Assert.Single(sdk.UserProperties));
    }

    [Fact]
    public void TheAttributionModuleSendsTextFormsOfWhatItsTableLetsThrough()
    {
        using var scope = new FacadeScope();
        var sdk = new RecordingAttributionSdk();
        var module = new AppsFlyerAnalyticsModule(sdk);
        // Unlike a null set, a set with entries lets through only the actions it lists: "reward"
        // passes, "inter" does not.
        module.Initialize("app", "key", new PermittedEvents(new Dictionary<string, IReadOnlySet<string>?> { ["ads"] = new HashSet<string> { "reward" } }), 30);

        AnalyticsFacade.TrackEvent("ads", "reward", new Dictionary<string, object?> { ["amount"] = 5, ["watched"] = false, ["network"] = null }, null);
        AnalyticsFacade.TrackEvent("ads", "inter", null, null);
        AnalyticsFacade.TrackScreenView("MainScreen");
        AnalyticsFacade.SetUserId("u-2");

        // A null value is kept here as empty text ("network="), where the app-analytics module
        // leaves it out. The screen view arrives as "navigate" although the table does not list
        // it.
        Assert.Equal(
            [
                "ads_reward amount=5, watched=False, network=, session_number=0, retention_day=0",
                "navigate screenName=MainScreen",
            ],
            sdk.Events.Select(e => $"{e.Name} {string.Join(", ", e.Values.Select(v => $"{v.Key}={v.Value}"))}"));
        Assert.Equal(["u-2"], sdk.CustomerUserIds);
    }

    /// <summary>
    /// Without a table everything passes. With one, a category with a null set passes whole, one
    /// with a set passes only its actions, and an unlisted one is blocked. Names are
    /// case-sensitive, so "Picture" does not match "picture".
    /// </summary>
    [Theory]
    [InlineData(false, "picture", "save", true)]
    [InlineData(true, "picture", "save", true)]
    [InlineData(true, "picture", "share", true)]
    [InlineData(true, "ads", "reward", true)]
    [InlineData(true, "ads", "inter", false)]
    [InlineData(true, "session", "first", false)]
    [InlineData(true, "Picture", "save", false)]
    public void APermittedTablePassesListedActionsOrWholeCategories(bool hasTable, string category, string action, bool passes)
    {
        var table = hasTable
            ? new PermittedEvents(new Dictionary<string, IReadOnlySet<string>?> { ["picture"] = null, ["ads"] = new HashSet<string> { "reward" } })
            : null;

        Assert.Equal(passes, PermittedEvents.Passes(table, category, action));
        // None blocks each of these events, the opposite of having no table at all.
        Assert.False(PermittedEvents.Passes(PermittedEvents.None, category, action));
    }

    /// <summary>
    /// Has the events capability alone, so registering it adds nothing to the other lists.
    /// </summary>
    private sealed class ThrowingTracker : IEventsTracker
    {
        public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options) =>
            throw new InvalidOperationException("tracker down");
    }
}
