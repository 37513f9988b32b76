using System.Numerics;
using Glimra.Engine.Input;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Layout;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// The UI of one main loop: its canvases, the input the host writes, the clipboard, the text
/// metrics and the renderer. It runs in three phases of the frame: the event system in
/// <see cref="LoopPhase.Input"/>, layout rebuilds in <see cref="LoopPhase.Layout"/> and the draw
/// walk in <see cref="LoopPhase.Draw"/> (only when a renderer is set).
/// </summary>
public sealed class UISystem : IDisposable
{
    private static readonly LoopLocal<UISystem> _systems = new("UI system");

    private readonly List<Canvas> _canvases = [];
    private readonly IDisposable[] _hooks;
    private readonly UIDrawer _drawer;
    private readonly FingerprintRenderer _fingerprint = new();
    private ulong _drawnFingerprint;
    private bool _lastFrameRepeated;
    private bool _redrawRequested;
    private bool _orderDirty;
    private bool _disposed;

    public UISystem(MainLoop loop, ITextMeasurer? textMeasurer = null, IClipboard? clipboard = null, IRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Loop = loop;
        TextMeasurer = textMeasurer ?? HeadlessTextMeasurer.Instance;
        Clipboard = clipboard ?? new MemoryClipboard();
        Renderer = renderer;
        EventSystem = new EventSystem(this);
        LayoutPass = new LayoutPass();
        _drawer = new UIDrawer(this);
        _systems.Add(loop, this);

        _hooks =
        [
            loop.AddSystem(LoopPhase.Input, new FrameAction(RunInput)),
            loop.AddSystem(LoopPhase.Layout, new FrameAction(() => LayoutPass.Run())),
            loop.AddSystem(LoopPhase.Draw, new FrameAction(RunDraw)),
        ];

        // Canvases made before the system register now.
        foreach (var node in loop.Scene.Root.Children)
        {
            if (node.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                Register(canvas);
        }
    }

    public MainLoop Loop { get; }

    /// <summary>Written by the host in the platform phase, read by the event system.</summary>
    public InputState Input { get; } = new();

    public IClipboard Clipboard { get; set; }

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Nothing is drawn while this is null (headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>
    /// Skips drawing a frame that would issue the same calls as the one drawn last, so a host can
    /// leave the window as it is and sleep. Off by default: every frame is drawn.
    /// </summary>
    public bool DrawOnlyChanges { get; set; }

    /// <summary>Whether the last draw phase drew something other than the frame before it.</summary>
    public bool FrameChanged { get; private set; }

    /// <summary>
    /// Draws the next frame even if it repeats the last: what the window shows may have been lost
    /// (a window uncovered on a desktop without a compositor keeps no copy of its pixels).
    /// </summary>
    public void RequestRedraw() => _redrawRequested = true;

    public EventSystem EventSystem { get; }

    public int ScreenWidth { get; private set; } = (int)Canvas.DefaultReferenceResolution.X;

    public int ScreenHeight { get; private set; } = (int)Canvas.DefaultReferenceResolution.Y;

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The active canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal LayoutPass LayoutPass { get; }

    public static UISystem? Of(MainLoop loop) => _systems.Of(loop);

    /// <summary>Called by the host whenever the window's drawable size changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        foreach (var canvas in _canvases)
            canvas.Fit(ScreenSize);
    }

    /// <summary>A new canvas node under the scene root.</summary>
    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        node.SetParent(Loop.Scene.Root);
        return canvas;
    }

    /// <summary>The screen rectangle (pixels, y down) of a node under one of the canvases.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the UI system that draws the node, as its callers hold it.")]
    public Rect ScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.GetComponentInParent<Canvas>();
        return canvas is null ? rect.WorldRect : canvas.CanvasToScreen(rect.WorldRect);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var hook in _hooks)
            hook.Dispose();
        _systems.Remove(Loop, this);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        if (canvas.Node.Parent != Loop.Scene.Root)
        {
            Logging.Log.Warning($"Canvas \"{canvas.Name}\" is not directly under the scene root; it is drawn as part of its parent only.");
            return;
        }

        _canvases.Add(canvas);
        canvas.Fit(ScreenSize);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void RunInput()
    {
        foreach (var canvas in _canvases)
        {
            if (canvas.PixelSize != ScreenSize)
                canvas.Fit(ScreenSize);
        }

        SortCanvases();
        EventSystem.Process();
    }

    private void RunDraw()
    {
        if (Renderer is null)
        {
            FrameChanged = false;
            return;
        }

        SortCanvases();
        if (!DrawOnlyChanges)
        {
            _drawer.Draw(Renderer, _canvases);
            FrameChanged = true;
            return;
        }

        var redraw = _redrawRequested;
        _redrawRequested = false;
        // After a repeated frame the next is likely repeated too: fingerprint it first and draw only
        // when it differs. Otherwise draw and fingerprint in one walk.
        if (_lastFrameRepeated && !redraw)
        {
            _fingerprint.Inner = null;
            _drawer.Draw(_fingerprint, _canvases);
            if (_fingerprint.Value == _drawnFingerprint)
            {
                FrameChanged = false;
                return;
            }
        }

        _fingerprint.Inner = Renderer;
        _drawer.Draw(_fingerprint, _canvases);
        _fingerprint.Inner = null;
        FrameChanged = redraw || _fingerprint.Value != _drawnFingerprint;
        _lastFrameRepeated = !FrameChanged;
        _drawnFingerprint = _fingerprint.Value;
    }

    private void SortCanvases()
    {
        if (!_orderDirty)
            return;
        _orderDirty = false;
        // Insertion sort: stable (equal orders keep registration order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = canvas;
        }
    }
}
