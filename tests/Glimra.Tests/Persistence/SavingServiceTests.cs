/*
 * Follows packages through SavingService: one is asked for by key and type, its Item is filled in,
 * and a save writes it as JSON text under "savedKeys/". A save comes from a direct call or from an
 * AppStateChangeSignal that reports lost focus. To play a restart, the tests make a second service
 * on the same _prefs but with a new bus, so what it returns must come from the store.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;
using static Glimra.Tests.Persistence.PackageFixtures;

namespace Glimra.Tests.Persistence;

public class SavingServiceTests
{
    private readonly RecordingPreferences _prefs = new();
    private readonly SignalBus _bus = NewBus();

    [Fact]
    public void PackagesSavedOnLossOfFocusAreThereForTheNextRun()
    {
        var service = NewService(_bus);
        service.GetPackage<List<string>>("recent")!.Item = ["a", "b"];
        service.GetPackage<Note>("note")!.Item = new PinnedNote { Text = "t", Rank = 4 };

        _bus.Fire(new AppStateChangeSignal { HasFocus = false });

        var nextRun = NewService(NewBus());
        Assert.Equal(["a", "b"], nextRun.GetPackage<List<string>>("recent")!.Item);
        // The package is declared as Note, yet the item comes back as a PinnedNote with its Rank,
        // so the stored text must carry the item's runtime type.
        Assert.Equal(4, Assert.IsType<PinnedNote>(nextRun.GetPackage<Note>("note")!.Item).Rank);
        Assert.Equal(",recent,note", _prefs.GetString("savedKeys/__dic_keys__"));
        Assert.Equal("""{"$type":"SaveContainer<List<string>>","Item":["a","b"]}""", _prefs.GetString("savedKeys/recent"));
        // The flush has to be the last write; entries written after it would not be covered by it.
        Assert.Equal("save", _prefs.Writes[^1]);
    }

    [Fact]
    public void GainingFocusOrAnyFocusChangeBeforeFirstUseSavesNothing()
    {
        // Focus is lost before the first GetPackage and gained after it, so the one assert on an
        // empty write list covers both cases.
        var service = NewService(_bus);
        _bus.Fire(new AppStateChangeSignal { HasFocus = false });
        service.GetPackage<int>("k")!.Item = 1;

        _bus.Fire(new AppStateChangeSignal { HasFocus = true });

        Assert.Empty(_prefs.Writes);
    }

    [Fact]
    public void ASecondBootstrapDoesNothing()
    {
        var service = NewService(_bus);
        service.GetPackage<int>("k")!.Item = 1;

        // GetPackage has already readied the service, since NewService makes no Bootstrap call. A
        // repeat that subscribed again would double the three writes checked below, and one that
        // reloaded would lose the unsaved 1.
        service.Bootstrap();
        _bus.Fire(new AppStateChangeSignal { HasFocus = false });

        Assert.Equal(1, NewService(NewBus()).GetPackage<int>("k")!.Item);
        Assert.Equal(["savedKeys/k", "savedKeys/__dic_keys__", "save"], _prefs.Writes);
    }

    [Fact]
    public void APackageAskedForWithAnotherTypeIsNothing()
    {
        var service = NewService(_bus);
        service.GetPackage<int>("k")!.Item = 7;
        // The refused request must leave the int package in place: 7 is still saved and read back
        // below. The next run refuses a wrong type in the same way for a package that comes from
        // the store.
        Assert.Null(service.GetPackage<string>("k"));
        service.Save();

        var nextRun = NewService(NewBus());

        Assert.Null(nextRun.GetPackage<long>("k"));
        Assert.Equal(7, nextRun.GetPackage<int>("k")!.Item);
    }

    /// <summary>
    /// The rows break at different depths: text that is not JSON, a container around a type that is
    /// not allowed, and an allowed container whose item names a type that is not.
    /// </summary>
    [Theory]
    [InlineData("{oops", "could not load package 'bad'")]
    [InlineData("""{"$type":"SaveContainer<System.Diagnostics.Process>","Item":{}}""", "is not an allowed package type")]
    [InlineData("""{"$type":"SaveContainer<Glimra.Tests.Persistence.PackageFixtures+Note>","Item":{"$type":"System.IO.FileInfo"}}""", "could not load package 'bad'")]
    public void AStoredTextThatIsNoAllowedPackageReadsAsAbsentAndIsKept(string stored, string warning)
    {
        _prefs.SetString("savedKeys/__dic_keys__", ",bad");
        _prefs.SetString("savedKeys/bad", stored);
        using var log = Log.Capture();
        var service = NewService(_bus);

        Assert.Null(service.GetPackage<Note>("bad"));
        service.Save();

        Assert.True(log.Contains(LogLevel.Warning, warning));
        Assert.False(log.Contains(LogLevel.Error, ""));
        // A save after the failed read must not replace the text, so the stored data survives.
        Assert.Equal(stored, _prefs.GetString("savedKeys/bad"));
    }

    [Fact]
    public void APackageThatCannotBeWrittenIsStoredAsEmptyTextWithAWarning()
    {
        var service = NewService(_bus);
        // GetPackage hands out a container for object, and the failure appears only on saving.
        // "fine" is asked for after it, which shows that one bad package stops neither the others
        // nor the final flush.
        service.GetPackage<object>("loose")!.Item = new object();
        service.GetPackage<int>("fine")!.Item = 2;
        using var log = Log.Capture();

        service.Save();

        Assert.True(log.Contains(LogLevel.Warning, "could not save package 'loose'"));
        // The fallback "absent" tells a stored empty text from a missing key.
        Assert.Equal("", _prefs.GetString("savedKeys/loose", "absent"));
        Assert.Equal(2, NewService(NewBus()).GetPackage<int>("fine")!.Item);
        Assert.Equal("save", _prefs.Writes[^1]);
    }

    /// <summary>
    /// The test assembly is included so that fixture types such as Note can be named in the stored
    /// text.
    /// </summary>
    private SavingService NewService(SignalBus bus) =>
        new(bus, _prefs, new PackageTypes([typeof(SavingService).Assembly, typeof(SavingServiceTests).Assembly]));

    private static SignalBus NewBus()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<AppStateChangeSignal>().OptionalSubscriber();
        return bus;
    }
}
