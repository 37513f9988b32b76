/*
 * Pins down when a Component's hooks run as nodes are created, activated, reordered, updated and
 * destroyed. Tracer components write label and hook name into a list the test shares among them,
 * and comparing the list checks order as well as presence. A HeadlessHost supplies the scene and
 * advances it with RunFrames. Awake and OnEnable are expected as soon as a component joins an
 * active node, while Start, Update and LateUpdate wait for a frame.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Tracer : Component
    {
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = "";

        protected override void Awake() => Log.Add($"{Label}:awake");

        protected override void OnEnable() => Log.Add($"{Label}:enable");

        protected override void Start() => Log.Add($"{Label}:start");

        protected override void Update() => Log.Add($"{Label}:update");

        protected override void LateUpdate() => Log.Add($"{Label}:late");

        protected override void OnDisable() => Log.Add($"{Label}:disable");

        protected override void OnDestroy() => Log.Add($"{Label}:destroy");
    }

    /// <summary>
    /// The log and label are set before AddComponent, because Awake and OnEnable can run inside
    /// that call and already write to them.
    /// </summary>
    private static Tracer Add(Node node, List<string> log, string label)
    {
        var tracer = new Tracer { Log = log, Label = label };
        return node.AddComponent(tracer);
    }

    [Fact]
    public void FullLifecycleRunsInOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var node = new Node("n", host.Scene.Root);
        var tracer = Add(node, log, "a");
        Assert.Equal(["a:awake", "a:enable"], log);

        host.RunFrames(2);
        // Start appears once, before the first Update, and the second frame adds only Update and
        // LateUpdate.
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late", "a:update", "a:late"], log);

        log.Clear();
        tracer.Enabled = false;
        // A frame passes while the component is disabled, and the missing update entry below shows
        // that it was skipped.
        host.RunFrames(1);
        tracer.Enabled = true;
        node.Destroy();
        // The destroy entry and the emptied child list are checked only after another frame has
        // run.
        host.RunFrames(1);
        Assert.Equal(["a:disable", "a:enable", "a:disable", "a:destroy"], log);
        Assert.True(node.IsDestroyed);
        Assert.Empty(host.Scene.Root.Children);
    }

    [Fact]
    public void InactiveNodesWaitForActivationAndUpdateFollowsHierarchyOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new Node("parent", host.Scene.Root);
        parent.SetActive(false);
        var first = new Node("first", parent);
        var second = new Node("second", parent);
        // Added in the reverse of the tree order, so a list sorted by the time of adding would
        // fail the checks below.
        Add(second, log, "second");
        Add(first, log, "first");
        Add(parent, log, "parent");
        host.RunFrames(1);
        Assert.Empty(log);

        parent.SetActive(true);
        // Each node finishes both hooks before its children begin, parents first and siblings in
        // order.
        Assert.Equal(["parent:awake", "parent:enable", "first:awake", "first:enable", "second:awake", "second:enable"], log);
        log.Clear();
        host.RunFrames(1);
        // Across the tree one phase ends before the next begins: all Starts, then all Updates,
        // then all LateUpdates.
        Assert.Equal(
            ["parent:start", "first:start", "second:start", "parent:update", "first:update", "second:update", "parent:late", "first:late", "second:late"],
            log);

        log.Clear();
        // Moving a live node changes the update order from the next frame on, without a second
        // Start.
        second.SiblingIndex = 0;
        host.RunFrames(1);
        Assert.Equal(["parent:update", "second:update", "first:update", "parent:late", "second:late", "first:late"], log);
    }

    [Fact]
    public void TemplateFieldsAreFilledBeforeAwake()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new TwoNodeTemplate(log);
        // The callback sets each label after the template has built the component but before
        // Awake. Were it called later, the first entries would lack the label.
        var root = template.Instantiate(host.Scene.Root, c => ((Tracer)c).Label = "injected-" + c.Node.Name);

        Assert.Equal("card", root.Name);
        Assert.Equal(["injected-card:awake", "injected-card:enable", "injected-title:awake", "injected-title:enable"], log);
        Assert.NotNull(root.Find("title")?.GetComponentInParent<Tracer>());
    }

    [Fact]
    public void DestroyDuringUpdateStopsTheRestOfTheSubtree()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new Node("parent", host.Scene.Root);
        var child = new Node("child", parent);
        Add(child, log, "child");
        // The parent updates before its child, although the child's component was added first. So
        // the child is destroyed in the very frame in which it would have had its first update.
        parent.AddComponent(new Destroyer { Target = child });
        host.RunFrames(2);
        Assert.DoesNotContain("child:update", log);
        Assert.Contains("child:destroy", log);
    }

    [Fact]
    public void FailingHookIsLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var log = new List<string>();
        var node = new Node("n", host.Scene.Root);
        // Added before the Tracer on the same node, so its exception comes first and the "ok"
        // entry shows that the frame went on.
        node.AddComponent<Failing>();
        Add(node, log, "ok");
        host.RunFrames(1);
        Assert.Contains("ok:update", log);
        Assert.True(capture.Contains(LogLevel.Error, "Failing.Update on \"n\" failed"));
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var host = new HeadlessHost();
        var a = new Node("a", host.Scene.Root);
        var b = new Node("b", a);
        // Allowing this would make a and b each other's ancestor, cut off from the root, and a
        // walk down the tree would not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private sealed class Destroyer : Component
    {
        public Node? Target { get; set; }

        /// <summary>
        /// Runs on both frames of its test, so Destroy is called again on a node that is already
        /// gone. Without a target it does nothing.
        /// </summary>
        protected override void Update() => Target?.Destroy();
    }

    private sealed class Failing : Component
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    /// <summary>
    /// Takes the test's list so that both nodes write to one log. Labels are left empty here, for
    /// the callback given to Instantiate to fill.
    /// </summary>
    private sealed class TwoNodeTemplate(List<string> log) : NodeTemplate
    {
        public override string Name => "card";

        protected override void Build(Node root)
        {
            root.AddComponent(new Tracer { Log = log });
            new Node("title", root).AddComponent(new Tracer { Log = log });
        }
    }
}
