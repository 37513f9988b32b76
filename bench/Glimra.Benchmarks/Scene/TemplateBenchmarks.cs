/*
 * Measures the life of a templated subtree: the container instantiates the template under a fixed
 * parent, and the copy is destroyed in the same operation. Setup binds the Theme that the row
 * components ask for, which must happen before the first instantiation.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Benchmarks.Scene;

/// <summary>Instantiating a 100-node template whose components take injected fields, then destroying it.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private HeadlessHost _host = null!;
    private DiContainer _container = null!;
    private RectTransform _parent = null!;
    private readonly ListTemplate _template = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _container = new DiContainer();
        _container.BindInstance(new Theme());
        _parent = new Node("parent", _host.Scene.Root).RectTransform;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Destroying each copy here keeps copies from piling up under the parent from one invocation
    /// to the next.
    /// </summary>
    [Benchmark]
    public void InstantiateAndDestroy() => _container.InstantiateTemplate(_template, _parent).Destroy();

    public sealed class Theme
    {
        public int Accent { get; } = 0x7C5CFF;
    }

    private sealed class Row : Component
    {
        [Inject]
        private readonly Theme _theme = null!;

        public int Accent { get; private set; }

        /// <summary>
        /// Reads the injected field, so injection has to come before Awake; otherwise _theme would
        /// still be null.
        /// </summary>
        protected override void Awake() => Accent = _theme.Accent;
    }

    private sealed class ListTemplate : NodeTemplate
    {
        public override string Name => "List";

        protected override void Build(Node root)
        {
            // 99 rows and the root make the 100 nodes.
            for (var i = 0; i < 99; i++)
                new Node("row", root).AddComponent<Row>();
        }
    }
}
