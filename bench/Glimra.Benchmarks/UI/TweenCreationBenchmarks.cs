/*
 * Compares frames that create and finish a tween with an empty baseline frame; the difference is
 * the tween's cost. One node is shared by all invocations, so creating nodes is not measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Testing;

namespace Glimra.Benchmarks.UI;

/// <summary>What starting a tween costs: made, played to its end in one frame, and dropped by the runner.</summary>
[MemoryDiagnoser]
public class TweenCreationBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _rect = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _rect = new Node("target", _host.Scene.Root).RectTransform;
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.RunFrames(1);

    /// <summary>
    /// Zero duration lets the tween end in the very next frame, so tweens don't pile up between
    /// invocations.
    /// </summary>
    [Benchmark]
    public void FrameWithAShortcutTween()
    {
        _rect.DOAnchorPos(new Vector2(10, 10), 0).SetEase(Ease.OutBack);
        _host.RunFrames(1);
    }

    [Benchmark]
    public void FrameWithASequence()
    {
        // Join runs the move alongside the scale; both last zero seconds, so one frame completes
        // the sequence.
        Tween.Sequence().Append(_rect.DOScale(1.05f, 0)).Join(_rect.DOAnchorPosY(4, 0));
        _host.RunFrames(1);
    }
}
