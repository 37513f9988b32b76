/*
 * Registers faulty compositions in a DiContainer and checks the wording of the errors it raises. A
 * table of named setups feeds two theories: one calls Build and expects the message at the start
 * of the error, the other calls Validate and accepts it anywhere in the text. The remaining facts
 * check that Validate constructs nothing, that it passes a sound composition, and that a binding
 * is frozen once used. The nested types exist to give the container dependency shapes, such as a
 * missing interface, a loop or an optional parameter.
 */
using Glimra.Engine.Injection;

namespace Glimra.Engine.Tests.Injection;

public class ContainerErrorTests
{
    /// <summary>
    /// Theory rows carry only the key, and the tests look the delegate up here. A row whose key has
    /// no entry fails with KeyNotFoundException before the container is asked anything.
    /// </summary>
    private static readonly Dictionary<string, Action<DiContainer>> _setups = new()
    {
        ["missing"] = c => c.Bind<NeedsFoo>().AsSingle().NonLazy(),
        ["missing id"] = c => c.Bind<NeedsNamedFoo>().AsSingle().NonLazy(),
        ["cycle"] = c =>
        {
            // A is registered first and is the one marked NonLazy, which matches the expected
            // path: A needs B, B needs A, so it reads A -> B -> A.
            c.Bind<A>().AsSingle().NonLazy();
            c.Bind<B>().AsSingle();
        },
        ["field cycle"] = c =>
        {
            c.Bind<C>().AsSingle().NonLazy();
            // D is bound only as IBar, which C takes through an injected property, and D's
            // constructor wants C. The loop thus closes through a member, and the message names
            // the concrete D rather than IBar.
            c.BindInterfacesTo<D>().AsSingle();
        },
        ["no scope"] = c => c.Bind<Foo>(),
        ["ambiguous"] = c =>
        {
            // Both classes answer to IFoo, so the single parameter of NeedsFoo has two candidates.
            // The message lists them in this registration order.
            c.BindInterfacesTo<Foo>().AsSingle();
            c.BindInterfacesTo<OtherFoo>().AsSingle();
            c.Bind<NeedsFoo>().AsSingle().NonLazy();
        },
        ["abstract"] = c => c.Bind<IFoo>().AsSingle().NonLazy(),
    };

    // Each setup with the start of the error it must stop the build with.
    public static TheoryData<string, string> CompositionErrors => new()
    {
        { "missing", "No binding for IFoo (needed by NeedsFoo)." },
        { "missing id", "No binding for IFoo with id \"Main\" (needed by NeedsNamedFoo)." },
        { "cycle", "Circular dependency: A -> B -> A" },
        { "field cycle", "Circular dependency: C -> D -> C" },
        { "no scope", "The binding of Foo has no scope: add AsSingle()." },
        { "ambiguous", "Several bindings for IFoo: Foo, OtherFoo (needed by NeedsFoo)." },
        { "abstract", "Cannot create IFoo" },
    };

    [Theory]
    [MemberData(nameof(CompositionErrors))]
    public void CompositionErrorsStopTheBuildAndNameTheTypes(string setup, string message)
    {
        var container = new DiContainer();
        _setups[setup](container);

        var error = Assert.Throws<InjectionException>(container.Build);

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(CompositionErrors))]
    public void ValidateFindsWhatWouldStopTheBuildInTheSameWords(string setup, string message)
    {
        var container = new DiContainer();
        _setups[setup](container);

        var error = Assert.Throws<InjectionException>(container.Validate);

        // Validate gathers problems one per line, so the text need not open the message as it does
        // for Build.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ValidateListsEveryProblemAndMakesNothing()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.Bind<Counted>().AsSingle().NonLazy();
        container.Bind<NeedsFoo>().AsSingle();
        container.Bind<NeedsNamedFoo>().AsSingle();

        var error = Assert.Throws<InjectionException>(container.Validate);

        // Exact equality also shows that Counted, whose Journal is bound, adds no line of its own.
        Assert.Equal(
            ["No binding for IFoo (needed by NeedsFoo).", "No binding for IFoo with id \"Main\" (needed by NeedsNamedFoo)."],
            error.Message.Split(Environment.NewLine));
        // Recorder writes "new Counted" from its constructor, so an empty journal shows that even
        // a NonLazy service was not made.
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void ValidatePassesASoundCompositionWithOptionalsAndSubContainersWithoutMakingIt()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.Bind<Counted>().AsSingle().NonLazy();
        container.Bind<TakesOptional>().AsSingle();
        // IFoo comes from a Foo bound inside a sub container, and NeedsFoo depends on it, so
        // validation has to accept this route as a source.
        container.BindInterfacesTo<Foo>().FromSubContainerResolve().ByMethod(sub => sub.BindInterfacesAndSelfTo<Foo>().AsSingle()).AsSingle();
        container.Bind<NeedsFoo>().AsSingle();

        container.Validate();
        // Entries is a live list that Build goes on to fill, so the state after Validate has to be
        // copied here.
        var before = journal.Entries.ToList();
        container.Build();

        Assert.Empty(before);
        Assert.Equal(["new Counted", "init Counted"], journal.Entries);
        Assert.NotNull(container.Resolve<NeedsFoo>().Foo);
    }

    [Fact]
    public void ABindingCannotChangeOnceItIsInUse()
    {
        var container = new DiContainer();
        var binding = container.Bind<Foo>().AsSingle();
        container.Resolve<Foo>();

        // Resolving once, without any Build, is enough to freeze the binding.
        Assert.Throws<InvalidOperationException>(() => binding.WithId("late"));
    }

    public interface IFoo;

    public interface IBar;

    public sealed class Foo : IFoo;

    public sealed class OtherFoo : IFoo;

    public sealed class NeedsFoo(IFoo foo)
    {
        public IFoo Foo { get; } = foo;
    }

    public sealed class NeedsNamedFoo([Inject(Id = "Main")] IFoo foo)
    {
        public IFoo Foo { get; } = foo;
    }

    public sealed class A(B b)
    {
        public B B { get; } = b;
    }

    public sealed class B(A a)
    {
        public A A { get; } = a;
    }

    public sealed class Counted(Journal journal) : Recorder(journal);

    /// <summary>
    /// No test binds IBar next to this class, so a sound composition depends on the Optional flag
    /// being honoured.
    /// </summary>
    public sealed class TakesOptional([Inject(Optional = true)] IBar? bar)
    {
        public IBar? Bar { get; } = bar;
    }

    public sealed class C
    {
        [Inject]
        public IBar? Bar { get; set; }
    }

    public sealed class D(C c) : IBar
    {
        public C C { get; } = c;
    }
}
