using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Runs the app: opens the window (or none, headless), builds the main loop, the UI system and the
/// device and application services, hands them to the scene setup, and runs frames until the
/// application quits. Runs on the calling thread, which becomes the main thread.
/// </summary>
internal sealed class DesktopHost(DesktopOptions options, SceneSetup setup)
{
    public const string Title = "Glimra";
    public const int FailureExitCode = 1;
    public const int NoDisplayExitCode = 2;
    private const int DefaultFramesPerSecond = 60;
    private const string kStartupProfileName = "startup.jitprofile";

    /// <summary>Raised on the main thread once the scene is set up, before the first frame.</summary>
    public event Action<HostServices>? Started;

    /// <summary>Runs on the main thread once the log is set up and a display found, before the window opens: work to start in parallel with it.</summary>
    public Action<DataDirectory>? BeforeWindow { get; init; }

    /// <summary>Draws the window's first frame, given its size in pixels, as soon as the window is open (see <see cref="WindowPlatform.Open"/>).</summary>
    public Action<int, int>? LaunchScreen { get; init; }

    /// <summary>
    /// Whether the methods the runtime compiles while the app starts are noted in the data folder, so that the next
    /// start compiles them on a background thread before they are first called (off inside another program, such as a test).
    /// </summary>
    public bool ProfileStartup { get; init; }

    /// <summary>Whether Ctrl+C and SIGTERM quit the run (off when the host runs inside another program, such as a test).</summary>
    public bool HandleProcessSignals { get; init; } = true;

    public int Run()
    {
        var data = new DataDirectory(options.DataDir);
        var readOnly = ReadOnlyDataFolder.CopyIfReadOnly(data.Path);
        using var copy = readOnly?.Copy;
        var given = data.Path;
        if (copy is not null)
            data = new DataDirectory(copy.Copy);
        var opened = OwnerOnlyFiles.Tighten(data.Path);
        if (ProfileStartup)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(data.Path);
            System.Runtime.ProfileOptimization.StartProfile(kStartupProfileName);
        }

        using var logging = new HostLogging(data);
        if (readOnly is { Reason: var why })
            Log.Error($"The data folder {given} cannot be written ({why}); this run works on a copy in {data.Path}, and what it changes is not kept");
        if (opened > 0)
            Log.Info($"Closed {opened} files and folders of {data.Path} to other users");
        if (!options.Headless && !DisplayProbe.IsAvailable(out var reason))
            return NoDisplay(reason);
        BeforeWindow?.Invoke(data);

        IHostPlatform? platform;
        try
        {
            platform = options.Headless ? new HeadlessPlatform(options.Window) : WindowPlatform.Open(options.Window, Title, LaunchScreen);
        }
#pragma warning disable CA1031 // a broken graphics stack ends the run with a message, not a crash
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The window could not be set up");
            return FailureExitCode;
        }

        if (platform is null)
            return NoDisplay("the window system could not open a window");
        if (platform is WindowPlatform { LaunchScreenShownAt: { } shownAt })
            Log.Info($"First frame shown: {shownAt:0} ms after process start (the launch screen)"); // read by the speed report
        using (platform)
            return RunOn(platform, data);
    }

    private static int NoDisplay(string reason)
    {
        Console.Error.WriteLine($"No display: {reason}. Glimra needs a desktop session (X11), or run it with --headless.");
        return NoDisplayExitCode;
    }

    private int RunOn(IHostPlatform platform, DataDirectory data)
    {
        var loop = new MainLoop(TimeProvider.System);
        loop.Attach(processWide: true);
        var application = new ApplicationEvents();
        var ui = new UISystem(loop, platform.TextMeasurer, platform.Clipboard, platform.Renderer);
        var device = new DeviceInfo(data) { Dpi = platform.Dpi };
        var quit = new QuitRequest();
        using var signals = HandleProcessSignals ? new QuitSignals(quit) : null;
        AudioOutput.Use(loop, platform.Audio);
        var platformSystem = new PlatformSystem(platform, ui, application, device, quit, options.ExitAfter);
        loop.AddSystem(LoopPhase.Platform, platformSystem);
        var meter = options.MeasureFrames is { } frames ? new FrameMeter(frames) : null;
        // A window sleeps while nothing changes, except while frames are measured: those are whole frames.
        using var sleeper = platform.Renderer is null ? null : new FrameSleeper(loop, platformSystem);
        ui.DrawOnlyChanges = sleeper is not null && meter is null;
        // Brought back to the front or restored, the window may have lost its pixels: draw it anew.
        application.FocusChanged += focused =>
        {
            if (focused)
                ui.RequestRedraw();
        };
        application.PauseChanged += paused =>
        {
            if (!paused)
                ui.RequestRedraw();
        };
        var services = new HostServices(options, loop, ui, application, device, platform.Audio, data, platform.Renderer, meter, quit);
        IDisposable? scene = null;
        try
        {
            scene = setup(services);
            Started?.Invoke(services);
            RunFrames(platform, loop, ui, sleeper, application, quit, meter);
            SaveScreenshot(platform);
            return 0;
        }
#pragma warning disable CA1031 // the run ends with a logged error and an exit code
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The run failed");
            return FailureExitCode;
        }
        finally
        {
            Shutdown(scene);
            ui.Dispose();
            loop.Detach();
        }
    }

    private void RunFrames(IHostPlatform platform, MainLoop loop, UISystem ui, FrameSleeper? sleeper, ApplicationEvents application, QuitRequest quit, FrameMeter? meter)
    {
        Log.Info(options.Headless ? "Running headless." : $"Running in a {platform.ScreenWidth}x{platform.ScreenHeight} window.");
        while (true)
        {
            sleeper?.BeginFrame();
            meter?.BeginFrame();
            loop.Tick();
            meter?.EndFrame();
            if (application.IsQuitting)
                break;
            if (meter is { IsComplete: true })
            {
                Log.Info(meter.Report());
                meter = null;
                quit.Request();
            }

            var framesPerSecond = loop.TargetFrameRate > 0 ? loop.TargetFrameRate : DefaultFramesPerSecond;
            if (sleeper is null)
            {
                platform.EndFrame(framesPerSecond);
                continue;
            }

            if (ui.FrameChanged)
            {
                platform.EndFrame(framesPerSecond);
                if (loop.FrameCount == 1)
                    Log.Info($"First frame {(LaunchScreen is null ? "" : "of the scene ")}shown: {ProcessClock.MillisecondsSinceStart:0} ms after process start"); // read by the speed report
            }
            else
                platform.Renderer?.FreeReleasedTextures();
            var busy = loop.HasWorkForNextFrame || Tweens.ActiveCount > 0 || platform.NeedsFrames;
            sleeper.Wait(ui.FrameChanged, busy, framesPerSecond);
        }

        Log.Info($"Quit after {loop.FrameCount} frames.");
    }

    private void SaveScreenshot(IHostPlatform platform)
    {
        if (options.Screenshot is not { } path)
            return;
        if (platform.Renderer is null)
            Log.Warning("Nothing is drawn without a window; no screenshot saved.");
        else if (platform.Renderer.SaveScreenshot(path))
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
        else
            Log.Error($"The screenshot could not be saved to {path}.");
    }

    private static void Shutdown(IDisposable? scene)
    {
        try
        {
            scene?.Dispose();
        }
#pragma warning disable CA1031 // the window still closes and the process still exits
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "Shutting the scene down failed");
        }
    }
}
