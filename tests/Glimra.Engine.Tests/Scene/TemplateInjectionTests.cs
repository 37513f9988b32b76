/*
 * Checks that a DiContainer fills the [Inject] members of components before their Awake runs, both
 * for whole node templates and for one component on a new node. Card records in Awake what it
 * could see at that moment, and the tests compare that record with the bound values. A last test
 * leaves the bindings out and expects an exception and an untouched parent.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Scene;

public class TemplateInjectionTests
{
    private sealed class Greeting
    {
        public string Text { get; init; } = "";
    }

    /// <summary>
    /// Takes one value by type and one by type and id. The fields start as null, so Awake would
    /// fail on _greeting.Text if it ran before injection.
    /// </summary>
    private sealed class Card : Component
    {
        [Inject]
        private readonly Greeting _greeting = null!;

        [Inject(Id = "title")]
        private readonly string _title = null!;

        public string? SeenInAwake { get; private set; }

        protected override void Awake() => SeenInAwake = $"{_title}: {_greeting.Text}";
    }

    /// <summary>
    /// Covers injection into a public property, and into a component that sits on a child node
    /// instead of the template's root.
    /// </summary>
    private sealed class Label : Component
    {
        [Inject]
        public Greeting? Greeting { get; set; }
    }

    private sealed class CardTemplate : NodeTemplate
    {
        public override string Name => "Card";

        /// <summary>
        /// Card is added before the label node exists, so injection has to cover the whole built
        /// tree and not just its root.
        /// </summary>
        protected override void Build(Node root)
        {
            root.AddComponent<Card>();
            new Node("label", root).AddComponent<Label>();
        }
    }

    [Fact]
    public void ComponentsOfATemplateSeeTheirInjectedFieldsInAwake()
    {
        using var host = new HeadlessHost();
        var container = new DiContainer();
        container.BindInstance(new Greeting { Text = "hello" });
        // The id must match the one on Card's _title, since a string is too general a type to be
        // told apart without it.
        container.BindInstance("Styles").WithId("title");
        var parent = new Node("parent", host.Scene.Root).RectTransform;

        var card = container.InstantiateTemplate<Card>(new CardTemplate(), parent);

        Assert.Equal("Styles: hello", card.SeenInAwake);
        Assert.Same(parent.Node, card.Node.Parent);
        Assert.Equal("hello", card.Node.Find("label")!.GetComponent<Label>()!.Greeting!.Text);
    }

    [Fact]
    public void ANewNodeWithOneComponentIsInjectedBeforeAwake()
    {
        using var host = new HeadlessHost();
        var container = new DiContainer();
        container.BindInstance(new Greeting { Text = "hi" });
        container.BindInstance("Holder").WithId("title");

        var card = container.InstantiateComponentOnNewNode<Card>(host.Scene.Root, "AudioSourcesContainer");

        Assert.Equal("AudioSourcesContainer", card.Node.Name);
        Assert.Equal("Holder: hi", card.SeenInAwake);
    }

    [Fact]
    public void AMissingBindingStopsTheInstantiationBeforeTheTreeJoinsTheScene()
    {
        using var host = new HeadlessHost();
        var container = new DiContainer();
        var parent = new Node("parent", host.Scene.Root).RectTransform;

        // Nothing is bound here, so the first dependency looked up already fails.
        var error = Assert.Throws<InjectionException>(() => container.InstantiateTemplate(new CardTemplate(), parent));

        Assert.Contains("Greeting", error.Message, StringComparison.Ordinal);
        // The half-built card must not stay behind under the parent when injection throws.
        Assert.Empty(parent.Node.Children);
    }
}
