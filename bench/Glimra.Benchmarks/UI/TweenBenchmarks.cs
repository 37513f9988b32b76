/*
 * Measures one headless frame while a fixed population of endless tweens runs; setup creates them
 * all, so the benchmark itself only advances frames.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Testing;

namespace Glimra.Benchmarks.UI;

/// <summary>A frame advancing many looping tweens and sequences.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Tweens; i++)
        {
            var rect = new Node($"n{i}", _host.Scene.Root).RectTransform;
            // Even indexes get a single yoyo move, odd ones a three-step sequence of 1 + 0.2 + 1 =
            // 2.2 seconds; 1000 tweens split 500 to 500.
            if (i % 2 == 0)
                rect.DOAnchorPosY(100, 1).SetLoops(-1, LoopType.Yoyo);
            else
                Tween.Sequence().Append(rect.DOScale(1.05f, 1)).AppendInterval(0.2f).Append(rect.DOScale(1, 1)).SetLoops(-1);
        }

        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameOfRunningTweens() => _host.RunFrames(1);
}
