using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;
using Glimra.Testing;

namespace Glimra.Benchmarks.UI;

/// <summary>
/// One whole frame (input and raycast, layout phase, draw walk into a recording renderer) over a
/// showcase screen at the default window size, still and with a looping pulse tween running.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private Tween? _pulse;

    [Params(false, true)]
    public bool Pulsing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = new UISystem(_host.Loop, renderer: new RecordingRenderer());
        _ui.SetScreenSize(450, 900);
        var canvas = _ui.CreateCanvas("canvas");
        var screen = UiShowcase.Build(canvas.Node, rows: 40);
        _ui.Input.PointerPosition = new Vector2(225, 600);
        if (Pulsing)
            _pulse = screen.Find("prompt")!.RectTransform.DOScale(1.05f, 1).SetLoops(-1, LoopType.Yoyo);
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pulse?.Kill();
        _ui.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.RunFrames(1);
}
