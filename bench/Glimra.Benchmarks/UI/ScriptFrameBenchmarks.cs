using BenchmarkDotNet.Attributes;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Testing;
using Raylib_cs;

namespace Glimra.Benchmarks.UI;

/// <summary>
/// A whole drawn frame of the showcase screen in a real (hidden) window, text shaped and drawn by the
/// desktop renderer, with a Latin prompt in its field against one mixing Japanese, Arabic, Hebrew,
/// Korean and emoji with Latin. Needs a display: run under Xvfb, with the fallback fonts installed.
/// </summary>
[MemoryDiagnoser]
public class ScriptFrameBenchmarks
{
    private const string kLatin = "a lighthouse in a storm at dusk, oil on canvas, warm light";
    private const string kMixed = "灯台 a lighthouse منارة على الساحل 2027 at dusk מגדלור 등대 🌊✨";

    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private RaylibRenderer _renderer = null!;

    [Params("latin", "mixed")]
    public string Prompt { get; set; } = "latin";

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(450, 900, "bench");
        _renderer = new RaylibRenderer(FontLocator.Find(FontLocator.DefaultFamily));
        _host = new HeadlessHost();
        _ui = new UISystem(_host.Loop, textMeasurer: _renderer, renderer: _renderer);
        _ui.SetScreenSize(450, 900);
        var screen = UiShowcase.Build(_ui.CreateCanvas("canvas").Node, rows: 40);
        screen.Find("prompt")!.GetComponent<InputField>()!.Text = Prompt == "mixed" ? kMixed : kLatin;
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.Dispose();
        _host.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame() => _host.RunFrames(1);
}
