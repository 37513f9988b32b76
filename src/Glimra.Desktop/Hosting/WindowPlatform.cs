using Glimra.Desktop.Audio;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Input;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Rendering;
using Glimra.UI;
using Raylib_cs;

namespace Glimra.Desktop.Hosting;

/// <summary>The Raylib window: input, focus, minimise and close, the renderer, the sound device. One per process at a time.</summary>
internal sealed class WindowPlatform : IHostPlatform
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioBackend? _device;
    private readonly WindowInput _input = new();
    private bool _shown;
    private bool _eventsPending;
    private PointerShape _pointer;

    private WindowPlatform(RaylibRenderer renderer, RaylibAudioBackend? device, bool shown)
    {
        _renderer = renderer;
        _shown = shown;
        _device = device;
        Audio = (IAudioBackend?)device ?? new SilentAudioBackend();
        Dpi = MonitorDpi();
    }

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public ITextMeasurer TextMeasurer => _renderer;

    public RaylibRenderer? Renderer => _renderer;

    public IAudioBackend Audio { get; }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public float Dpi { get; }

    /// <summary>When the launch screen's frame was presented, in milliseconds since the process started; null without one.</summary>
    public double? LaunchScreenShownAt { get; private init; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool NeedsFrames => _device is { VoiceCount: > 0 };

    /// <summary>Opens the window; null when the window system refuses. Check <see cref="DisplayProbe"/> first: without a display Raylib does not fail, it crashes.</summary>
    /// <param name="launchScreen">Draws the window's first frame, given its size in pixels, before the renderer is made; without it the window stays hidden until the scene's first frame.</param>
    public static WindowPlatform? Open(WindowSize size, string title, Action<int, int>? launchScreen = null)
    {
        // Neither needs the window: made on the pool while the window system and the GL context start.
        var icon = Task.Run(() => Icons.App);
        var fonts = Task.Run(() => FontLibrary.Open(FontLocator.Find(FontLocator.DefaultFamily)));
        RaylibRenderer? renderer = null;
        double? launchShownAt = null;
        try
        {
            if (!OpenWindow(size, title))
                return null;
            SetIcon(icon.GetAwaiter().GetResult());
            if (launchScreen is not null)
            {
                // Shown first: a frame presented to a hidden window is not kept for when it shows.
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                Raylib.BeginDrawing();
                launchScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                launchShownAt = ProcessClock.MillisecondsSinceStart;
            }

            renderer = new RaylibRenderer(fonts.GetAwaiter().GetResult());
        }
        catch
        {
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
            throw;
        }
        finally
        {
            // Not handed to a renderer: the window did not open, or opening it failed.
            if (renderer is null)
                fonts.ContinueWith(static f => f.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        return new WindowPlatform(renderer, RaylibAudioBackend.TryOpen(), shown: launchScreen is not null) { LaunchScreenShownAt = launchShownAt };
    }

    private static bool OpenWindow(WindowSize size, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Edges are smoothed by the shape shader, so no multisampling; no vsync either, as it may be absent (Xvfb).
        // Hidden until its first frame is drawn, so the start-up screen is the first thing it shows
        // rather than an empty window while the app is set up.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var opened = size.AtLeast(WindowSize.Minimum);
        Raylib.InitWindow(opened.Width, opened.Height, title);
        if (!Raylib.IsWindowReady())
            return false;
        // The host paces frames, so that work posted from another thread can wake it mid-wait.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the UI
        Raylib.SetWindowMinSize(WindowSize.Minimum.Width, WindowSize.Minimum.Height);
        return true;
    }

    public void Poll(InputState input, ApplicationEvents application)
    {
        ArgumentNullException.ThrowIfNull(application);
        // Each batch of window events is read once: a frame that presented nothing has not had
        // them fetched, and reading Raylib's state again would repeat the last presses.
        if (!_eventsPending)
            Raylib.PollInputEvents();
        _eventsPending = false;
        _input.Poll(input);
        _device?.Update();
        // A window not yet shown has no focus to lose.
        if (!_shown)
            return;
        application.ReportFocus(Raylib.IsWindowFocused());
        application.ReportPause(Raylib.IsWindowMinimized());
    }

    public void ShowPointer(PointerShape shape)
    {
        if (shape == _pointer)
            return;
        _pointer = shape;
        Raylib.SetMouseCursor(shape switch
        {
            PointerShape.Hand => MouseCursor.PointingHand,
            PointerShape.Beam => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        });
    }

    public void EndFrame(int framesPerSecond)
    {
        _renderer.Present(); // swaps and fetches the window's events
        _eventsPending = true;
        if (_shown)
            return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _shown = true;
    }

    public void Dispose()
    {
        _device?.Dispose();
        _input.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0)
            return DeviceInfo.DefaultDpi;
        var dpi = pixels / (millimetres / 25.4f);
        if (dpi is >= 50 and <= 700)
            return dpi;
        Log.Info($"The monitor reports {dpi:0} dpi; using {DeviceInfo.DefaultDpi}.");
        return DeviceInfo.DefaultDpi;
    }
}
