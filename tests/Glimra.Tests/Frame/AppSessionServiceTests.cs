/*
 * Checks how the session service counts runs and remembers when the app was last left. Start
 * creates and bootstraps a service on a bus of its own, so calling it twice over the same
 * preferences acts as two runs of the app. The tests then fire quit and focus signals, move the
 * virtual clock and read the stored values back. The tests of reading the quit time build the
 * service directly, without Bootstrap, to control what is stored.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Testing;
using Glimra.Tests.Persistence;

namespace Glimra.Tests.Frame;

public class AppSessionServiceTests
{
    /// <summary>
    /// Both signals are declared before the service is bootstrapped and can therefore be fired on
    /// the returned bus.
    /// </summary>
    private static (AppSessionService Service, SignalBus Bus) Start(HeadlessHost host, IPreferences prefs)
    {
        var bus = new SignalBus();
        bus.DeclareSignal<AppQuitSignal>().OptionalSubscriber();
        bus.DeclareSignal<AppStateChangeSignal>().OptionalSubscriber();
        var service = new AppSessionService(bus, prefs, host.Clock);
        service.Bootstrap();
        return (service, bus);
    }

    [Fact]
    public void EachRunCountsOneSession()
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferences();
        Start(host, prefs);
        Assert.Equal(1, prefs.GetInt(AppSessionService.kSessionNumber, 0));
        // The second run finds the stored 1 and makes it 2.
        var (second, _) = Start(host, prefs);
        Assert.Equal(2, second.GetSessionNumber());
    }

    // The keys are what earlier installs stored: written out here, not taken from the service.
    [Fact]
    public void TheSessionNumberAndTheQuitTimeAreStoredUnderTheKeysEarlierRunsUsed()
    {
        using var host = new HeadlessHost();
        var prefs = new RecordingPreferences();
        prefs.SetInt("APP_SESSION/NUMBER", 41);
        // Forgets the write that seeded 41, so that the list below holds only what the service
        // wrote: the number at bootstrap, then the time on quit.
        prefs.Writes.Clear();

        var (service, bus) = Start(host, prefs);
        bus.Fire<AppQuitSignal>();

        Assert.Equal(42, service.GetSessionNumber());
        Assert.Equal(["APP_SESSION/NUMBER", "APP_SESSION/TIME_ON_QUIT"], prefs.Writes);
        Assert.Equal(42, prefs.GetInt("APP_SESSION/NUMBER"));
        // The time is stored as Unix milliseconds in decimal text. The clock has not been advanced
        // since the quit, so the exact value can be compared.
        Assert.Equal(host.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetString("APP_SESSION/TIME_ON_QUIT"));
    }

    [Fact]
    public void FocusChangesAndQuitOverwriteTheQuitTime()
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferences();
        var (_, bus) = Start(host, prefs);

        bus.Fire(new AppStateChangeSignal { HasFocus = false });
        var lost = prefs.GetString(AppSessionService.kTimeOnQuit);
        host.Advance(TimeSpan.FromSeconds(5));
        bus.Fire(new AppStateChangeSignal { HasFocus = true });
        var regained = prefs.GetString(AppSessionService.kTimeOnQuit);
        host.Advance(TimeSpan.FromSeconds(5));
        bus.Fire<AppQuitSignal>();

        Assert.Equal(host.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetString(AppSessionService.kTimeOnQuit));
        // The clock moved five seconds between losing and regaining focus, so both changes stored
        // a time; the range allows 20 ms on top.
        Assert.InRange(long.Parse(regained!, System.Globalization.CultureInfo.InvariantCulture) - long.Parse(lost!, System.Globalization.CultureInfo.InvariantCulture), 5000, 5020);
    }

    [Fact]
    public void QuitTimeIsNowUntilStoredThenCachedForTheRun()
    {
        using var host = new HeadlessHost();
        // A zone two hours ahead of UTC makes a local time distinguishable from a UTC one.
        host.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2"));
        var prefs = new MemoryPreferences();
        var service = new AppSessionService(new SignalBus(), prefs, host.Clock);

        var first = service.GetLastSessionQuitTime();
        host.Advance(TimeSpan.FromSeconds(3));
        // With nothing stored the answer is the current time and is not cached, so it moves on
        // with the clock.
        Assert.True(service.GetLastSessionQuitTime() > first);

        prefs.SetString(AppSessionService.kTimeOnQuit, "1798761600000"); // 2027-01-01T00:00Z
        var read = service.GetLastSessionQuitTime();
        Assert.Equal(new DateTimeOffset(2027, 1, 1, 2, 0, 0, TimeSpan.FromHours(2)), read);
        // Checked separately because DateTimeOffset equality compares only the instant: midnight
        // UTC would equal 02:00 at +2.
        Assert.Equal(TimeSpan.FromHours(2), read.Offset);
        prefs.SetString(AppSessionService.kTimeOnQuit, "0");
        // Once read, the value is kept by the service, so the later "0" in the preferences goes
        // unnoticed.
        Assert.Equal(read, service.GetLastSessionQuitTime());
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    public void ADamagedQuitTimeIsLoggedAndCountsAsAbsent(string stored)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var prefs = new MemoryPreferences();
        prefs.SetString(AppSessionService.kTimeOnQuit, stored);
        var service = new AppSessionService(new SignalBus(), prefs, host.Clock);

        // A value that cannot be parsed gives the current local time, just as an absent one does.
        // The comparison is exact because the virtual clock does not move between the two reads.
        Assert.Equal(host.Clock.GetLocalNow(), service.GetLastSessionQuitTime());
        Assert.True(log.Contains(LogLevel.Warning, "not a decimal integer"));
    }
}
