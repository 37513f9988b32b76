/*
 * Checks how the container matches bindings to requests: by interface or class, by id, through a
 * parent container and through a sub-container filled by an installer method. The small types at
 * the end serve as services whose injected members show which binding was used. The lifecycle test
 * also reads a shared journal, in which the recording services note their construction, start and
 * disposal in order.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Engine.Tests.Injection;

public class ContainerBindingTests
{
    [Fact]
    public void InterfacesAndSelfShareOneInstance()
    {
        var container = new DiContainer();
        container.BindInterfacesAndSelfTo<Service>().AsSingle();

        var self = container.Resolve<Service>();
        Assert.Same(self, container.Resolve<IService>());
        Assert.Same(self, container.Resolve<IOtherService>());
    }

    [Fact]
    public void InterfacesOnlyShareOneInstanceAndHideTheClass()
    {
        var container = new DiContainer();
        container.BindInterfacesTo<Service>().AsSingle();

        Assert.Same(container.Resolve<IService>(), container.Resolve<IOtherService>());
        // Binding only the interfaces leaves the class itself without a binding.
        var error = Assert.Throws<InjectionException>(() => container.Resolve<Service>());
        Assert.Equal("No binding for Service.", error.Message);
    }

    [Fact]
    public void IdsSelectTheirOwnBindingsForResolveFieldsAndConstructors()
    {
        var container = new DiContainer();
        container.BindInstance("plain");
        // The id is part of what a binding is found by, so this second string does not clash with
        // the plain one.
        container.BindInstance("camera").WithId("UICamera");
        container.Bind<Navigator>().AsSingle().WithId("RootScreensNavigator");
        container.Bind<Navigator>().AsSingle().WithId("RootModalsNavigator");
        container.Bind<Screen>().AsSingle();

        Assert.Equal("plain", container.Resolve<string>());
        Assert.Equal("camera", container.Resolve<string>("UICamera"));
        var screen = container.Resolve<Screen>();
        // The two navigators reach the screen through private fields and the camera through a
        // constructor parameter, so both ways of injecting must respect ids.
        Assert.Same(container.Resolve<Navigator>("RootScreensNavigator"), screen.Screens);
        Assert.Same(container.Resolve<Navigator>("RootModalsNavigator"), screen.Modals);
        Assert.NotSame(screen.Screens, screen.Modals);
        Assert.Equal("camera", screen.Camera);
        // Both navigators were bound with an id, and a request without one does not fall back to
        // them.
        Assert.Throws<InjectionException>(() => container.Resolve<Navigator>());
    }

    [Fact]
    public void ChildResolvesFromItselfThenItsParentAndSharesTheBus()
    {
        var root = new DiContainer();
        var bus = SignalBusInstaller.Install(root);
        root.BindInstance("root");
        root.BindInterfacesAndSelfTo<Service>().AsSingle();
        root.Bind<NeedsText>().AsSingle();
        root.Build();

        var child = root.CreateSubContainer();
        // Hides the root's string for requests made to the child, while the root keeps its own.
        child.BindInstance("child");
        child.BindInstance(42);

        Assert.Same(root, child.Parent);
        Assert.Equal("child", child.Resolve<string>());
        Assert.Equal("root", root.Resolve<string>());
        Assert.Same(root.Resolve<IService>(), child.Resolve<IService>());
        // Lookup goes from child to parent, not the other way.
        Assert.Throws<InjectionException>(() => root.Resolve<int>());
        // A parent's singleton is built from the parent's bindings, whoever asks for it first.
        Assert.Equal("root", child.Resolve<NeedsText>().Text);

        Assert.Same(bus, child.Resolve<SignalBus>());
        // Declared through the child but subscribed and fired on the root's bus: both containers
        // work on one set of signals.
        child.DeclareSignal<Ping>();
        var received = 0;
        bus.Subscribe<Ping>(() => received++);
        bus.Fire<Ping>();
        Assert.Equal(1, received);
        // The child already reaches a bus through its parent, so installing a second one is
        // refused.
        Assert.Throws<InjectionException>(() => SignalBusInstaller.Install(child));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SubContainerBindingIsFilledByItsInstallerMethodAndFollowsTheParentsLifecycle(bool nonLazy)
    {
        var journal = new Journal();
        var root = new DiContainer();
        var bus = SignalBusInstaller.Install(root);
        root.BindInstance(journal);
        // The installer fills a container of its own, and only IAudio is offered to the root. The
        // holder and the Audio class stay inside, as the null results further down show.
        var binding = root.Bind<IAudio>().FromSubContainerResolve().ByMethod(sub =>
        {
            sub.BindInstance(new Holder()).WithId("AudioSourcesContainer");
            sub.BindInterfacesAndSelfTo<Audio>().AsSingle();
        }).AsSingle();
        if (nonLazy)
            binding.NonLazy();
        root.BindInterfacesTo<Later>().AsSingle();

        // Build constructs first and starts afterwards, each in binding order. Without NonLazy,
        // Audio is in neither step, as nothing has asked for it yet.
        root.Build();
        Assert.Equal(
            nonLazy ? ["new Audio", "new Later", "init Audio", "init Later"] : ["new Later", "init Later"],
            journal.Entries);

        var audio = (Audio)root.Resolve<IAudio>();
        Assert.Same(audio, root.Resolve<IAudio>());
        // In the lazy case the first Resolve both made and started Audio; in the other it was
        // already there. Either way each happens once.
        Assert.Equal(["new Audio", "init Audio"], journal.Entries.Where(e => e.EndsWith("Audio", StringComparison.Ordinal)));
        Assert.Same(root, audio.Container.Parent);
        Assert.Same(audio.SourcesContainer, audio.Container.Resolve<Holder>("AudioSourcesContainer"));
        Assert.Same(bus, audio.Bus);
        Assert.Null(root.TryResolve<Holder>("AudioSourcesContainer"));
        Assert.Null(root.TryResolve<Audio>());

        journal.Entries.Clear();
        // Disposing the sub-container by itself disposes no service: Audio's end comes with the
        // root's.
        audio.Container.Dispose();
        Assert.Empty(journal.Entries);
        root.Dispose();
        // Services are disposed in the reverse of the order they were made, with all normal
        // disposals before the late ones. Lazy Audio was made after Later, so it goes first; with
        // NonLazy it was made before Later, so it goes second.
        Assert.Equal(
            nonLazy
                ? ["dispose Later", "dispose Audio", "late Later", "late Audio"]
                : ["dispose Audio", "dispose Later", "late Audio", "late Later"],
            journal.Entries);
    }

    public interface IService;

    public interface IOtherService;

    public sealed class Service : IService, IOtherService;

    public sealed class Navigator;

    public sealed class Ping;

    public sealed class Holder;

    public interface IAudio;

    /// <summary>
    /// The container injected here is the sub-container that built the object, not the root, which
    /// lets the test look inside it.
    /// </summary>
    public sealed class Audio(Journal journal, DiContainer container, SignalBus bus) : Recorder(journal), IAudio
    {
        [Inject(Id = "AudioSourcesContainer")]
        private readonly Holder _sourcesContainer = null!;

        public DiContainer Container { get; } = container;

        public SignalBus Bus { get; } = bus;

        public Holder SourcesContainer => _sourcesContainer;
    }

    public sealed class Later(Journal journal) : Recorder(journal);

    /// <summary>
    /// Its text reveals which container's string binding was used to build it.
    /// </summary>
    public sealed class NeedsText(string text)
    {
        public string Text { get; } = text;
    }

    public sealed class Screen
    {
        [Inject(Id = "RootScreensNavigator")]
        private Navigator _screens = null!;

        [Inject(Id = "RootModalsNavigator")]
        private Navigator _modals = null!;

        /// <summary>
        /// An id on a parameter works like one on a field; without it the plain string would be
        /// injected.
        /// </summary>
        public Screen([Inject(Id = "UICamera")] string camera) => Camera = camera;

        public string Camera { get; }

        public Navigator Screens => _screens;

        public Navigator Modals => _modals;
    }
}
