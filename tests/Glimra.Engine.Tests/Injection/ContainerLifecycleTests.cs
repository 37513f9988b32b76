/*
 * Checks the order in which a DiContainer creates, initializes and tears down its services, and
 * when lazy ones are made. Fixtures derived from Recorder write a line for each lifecycle step to
 * a Journal, which every test binds as an instance, and the plain ones log only their
 * construction. Each test registers, builds or disposes, then compares the journal's entries in
 * exact order.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;

namespace Glimra.Engine.Tests.Injection;

public class ContainerLifecycleTests
{
    [Fact]
    public void InitializeRunsInRegistrationOrderAfterEverythingIsBuiltAndTeardownUnwindsCreation()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.BindInterfacesAndSelfTo<First>().AsSingle();
        container.BindInterfacesAndSelfTo<Second>().AsSingle();
        container.Bind<EagerPlain>().AsSingle().NonLazy();
        container.BindInterfacesTo<Third>().AsSingle().NonLazy();

        container.Build();
        // Creation follows dependencies: First is registered before Second but takes it in its
        // constructor, so Second is made first. Initialization goes back to registration order and
        // starts only after the last "new" line. EagerPlain has no hooks and leaves a single line.
        Assert.Equal(
            ["new Second", "new First", "new EagerPlain", "new Third", "init First", "init Second", "init Third"],
            journal.Entries);

        journal.Entries.Clear();
        container.Dispose();
        // The second call must add nothing, or the list below would hold repeated lines.
        container.Dispose();
        // Creation ran Second, First, Third, so teardown runs Third, First, Second. The late pass
        // starts only when the whole dispose pass is over.
        Assert.Equal(
            ["dispose Third", "dispose First", "dispose Second", "late Third", "late First", "late Second"],
            journal.Entries);
    }

    [Fact]
    public void LazyBindingsWithoutHooksAreMadeOnFirstResolveOnly()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.Bind<LazyPlain>().AsSingle();
        container.Bind<EagerPlain>().AsSingle().NonLazy();

        Assert.Empty(journal.Entries);
        container.Build();
        Assert.Equal(["new EagerPlain"], journal.Entries);

        var first = container.Resolve<LazyPlain>();
        // The same instance, together with a single "new LazyPlain" line, shows that the second
        // Resolve creates nothing.
        Assert.Same(first, container.Resolve<LazyPlain>());
        Assert.Equal(["new EagerPlain", "new LazyPlain"], journal.Entries);
    }

    [Fact]
    public void InstallersOnlyRegisterAndTheContainerBuildsOnce()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.Install<RecordersInstaller>();

        Assert.Empty(journal.Entries);
        container.Build();
        // Neither binding is NonLazy, yet Build makes both, because they are bound by their
        // interfaces and have an Initialize hook to run.
        Assert.Equal(["new Second", "new First", "init First", "init Second"], journal.Entries);
        Assert.Throws<InvalidOperationException>(container.Build);
    }

    [Fact]
    public void AFailingDisposeIsLoggedAndTheOthersStillRun()
    {
        using var log = Log.Capture();
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.BindInterfacesTo<Second>().AsSingle();
        container.BindInterfacesTo<Faulty>().AsSingle();
        container.Build();
        journal.Entries.Clear();

        container.Dispose();

        // Faulty was made last and so goes first. Its exception neither keeps Second from being
        // disposed nor costs Faulty its own late step.
        Assert.Equal(["dispose Faulty", "dispose Second", "late Faulty", "late Second"], journal.Entries);
        Assert.True(log.Contains(LogLevel.Error, "Faulty failed to dispose"));
    }

    public sealed class First(Journal journal, Second second) : Recorder(journal)
    {
        public Second Second { get; } = second;
    }

    public sealed class Second(Journal journal) : Recorder(journal);

    public sealed class Third(Journal journal, First first) : Recorder(journal)
    {
        public First First { get; } = first;
    }

    public sealed class Faulty(Journal journal) : Recorder(journal)
    {
        public override void Dispose()
        {
            // The base call writes the journal line, so it has to come before the throw for
            // "dispose Faulty" to appear.
            base.Dispose();
            throw new InvalidOperationException("boom");
        }
    }

    public sealed class EagerPlain
    {
        public EagerPlain(Journal journal) => journal.Add("new EagerPlain");
    }

    public sealed class LazyPlain
    {
        public LazyPlain(Journal journal) => journal.Add("new LazyPlain");
    }

    public sealed class RecordersInstaller : Installer
    {
        public override void InstallBindings()
        {
            Container.BindInterfacesAndSelfTo<First>().AsSingle();
            Container.BindInterfacesAndSelfTo<Second>().AsSingle();
        }
    }
}
