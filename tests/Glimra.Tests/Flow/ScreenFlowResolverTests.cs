/*
 * Checks which way the app goes at start: through the onboarding or straight to its own screens,
 * and when the "shown" flag is stored. Each Run stands for one start, with its own bus, presenters
 * and resolver, while the preferences are passed in so that two starts can share a device. A test
 * runs ResolveFlow on the headless host, then reads the presenters' journal for the order of steps
 * and Ends for the variants carried by the end signal. In the onboarding case the test itself
 * fires that signal, playing the part of the finished onboarding.
 */
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Flow;
using Glimra.Testing;
using Glimra.Fakes;

namespace Glimra.Tests.Flow;

public sealed class ScreenFlowResolverTests
{
    [Fact]
    public void AFirstStartWithTheOnboardingOnRunsItAndStoresTheFlagOnlyWhenItEnds()
    {
        using var host = new HeadlessHost();
        var preferences = new MemoryPreferences();
        var run = new Run(host, preferences, showOnboarding: true);

        // The flow completes while the onboarding is still up; it does not wait for the end
        // signal, which is fired only further down.
        host.RunUntil(run.Resolver.ResolveFlow());
        host.Advance(TimeSpan.FromSeconds(1));
        var storedDuringOnboarding = preferences.HasKey(ScreenFlowResolver.kOnboardingShown);
        var shownDuringOnboarding = run.Resolver.OnboardingDidShown;
        // ToList takes a copy, because the journal goes on growing once the signal is fired.
        var journalDuringOnboarding = run.Presenters.Journal.ToList();
        run.Bus.Fire(new OnboardingDidShownSignal { Variant = new OnboardingVariant("p", "c", "result") });

        Assert.False(storedDuringOnboarding);
        Assert.False(shownDuringOnboarding);
        Assert.Equal(["presenter bootstrap", "onboarding"], journalDuringOnboarding);
        Assert.True(run.Resolver.OnboardingDidShown);
        // The last entry carries the stored value as seen by the presenter on hearing the end: the
        // flag is already 1 by then, and the app screens are already up.
        Assert.Equal(["presenter bootstrap", "onboarding", "app screens", "presenter heard the end, stored 1"], run.Presenters.Journal);
    }

    [Theory]
    // Onboarding off: straight on, and the flag is stored all the same.
    [InlineData(false, null)]
    [InlineData(true, 1)]
    // Only a stored 1 counts as shown.
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    public void OtherwiseTheStartFlowEndsAfterOneTimerWithoutAVariant(bool showOnboarding, int? stored)
    {
        using var host = new HeadlessHost();
        var preferences = new MemoryPreferences();
        if (stored is { } value)
            preferences.SetInt(ScreenFlowResolver.kOnboardingShown, value);
        var run = new Run(host, preferences, showOnboarding);

        var flow = run.Resolver.ResolveFlow();
        // Counted before the host loop runs, so zero shows that the end signal is not fired inside
        // the ResolveFlow call but later, from the loop.
        var endedAtOnce = run.Ends.Count;
        host.RunUntil(flow);

        Assert.Equal(0, endedAtOnce);
        // Exactly one end signal, with a null variant because no onboarding was run to choose one.
        Assert.Null(Assert.Single(run.Ends));
        Assert.Equal(1, preferences.GetInt(ScreenFlowResolver.kOnboardingShown));
        // The app screens are asked for twice, once before the end signal and once after it; the
        // onboarding path above asks only once.
        Assert.Equal(["presenter bootstrap", "app screens", "presenter heard the end, stored 1", "app screens"], run.Presenters.Journal);
    }

    [Fact]
    public void AStartWithTheFlagStoredAndTheOnboardingOnGoesStraightOn()
    {
        using var host = new HeadlessHost();
        var preferences = new MemoryPreferences();
        // The flag is written before the resolver exists, as an earlier start would have left it.
        preferences.SetInt(ScreenFlowResolver.kOnboardingShown, 1);
        var run = new Run(host, preferences, showOnboarding: true);

        host.RunUntil(run.Resolver.ResolveFlow());

        Assert.DoesNotContain("onboarding", run.Presenters.Journal);
        Assert.Null(Assert.Single(run.Ends));
    }

    [Fact]
    public void TheOnboardingTurnedOnLaterIsNotShownToAUserWhoWentStraightOnBefore()
    {
        using var host = new HeadlessHost();
        var preferences = new MemoryPreferences();
        var first = new Run(host, preferences, showOnboarding: false);
        host.RunUntil(first.Resolver.ResolveFlow());

        // The second start shares only the preferences with the first, so the stored flag alone
        // must keep the onboarding away.
        var second = new Run(host, preferences, showOnboarding: true);
        host.RunUntil(second.Resolver.ResolveFlow());

        Assert.DoesNotContain("onboarding", second.Presenters.Journal);
        Assert.Contains("app screens", second.Presenters.Journal);
    }

    /// <summary>One start of the app: its own bus and presenters over the device's preferences.</summary>
    private sealed class Run
    {
        public Run(HeadlessHost host, IPreferences preferences, bool showOnboarding)
        {
            // The signal has to be declared before anything subscribes to it. Bus and Ends are
            // ready at this point because property initializers run before the constructor body.
            Bus.DeclareSignal<OnboardingDidShownSignal>().OptionalSubscriber();
            Bus.Subscribe<OnboardingDidShownSignal>(s => Ends.Add(s.Variant));
            Presenters = new RecordingFlowPresenters(Bus, preferences);
            var remote = new FixedRemoteConfig(new Dictionary<string, string> { ["showOnboarding"] = showOnboarding ? "True" : "False" });
            // One recording object fills both presenter parameters, so their calls land in a
            // single journal and can be compared in order.
            Resolver = new ScreenFlowResolver(remote, Presenters, Presenters, Bus, preferences, host.Loop);
            Resolver.Bootstrap();
        }

        public SignalBus Bus { get; } = new();

        public List<OnboardingVariant?> Ends { get; } = [];

        public RecordingFlowPresenters Presenters { get; }

        public ScreenFlowResolver Resolver { get; }
    }
}
