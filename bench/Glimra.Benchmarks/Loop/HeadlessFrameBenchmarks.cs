using BenchmarkDotNet.Attributes;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Benchmarks.Loop;

/// <summary>One headless frame over a large active tree (update and late update of every node).</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(5000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new Node("root", _host.Scene.Root);
        var parent = root;
        for (var i = 0; i < Nodes; i++)
        {
            // Rows of 50 keep the tree a realistic depth instead of one long chain.
            if (i % 50 == 0)
                parent = new Node($"row{i / 50}", root);
            new Node($"n{i}", parent).AddComponent<Ticker>();
        }

        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrames(1);

    private sealed class Ticker : Component
    {
        private int _count;

        protected override void Update() => _count++;

        protected override void LateUpdate() => _count--;
    }
}
