/*
 * Runs DesktopHost without a window and checks how a run starts, ends and reports failure. Each
 * test hands RunHeadless a scene set-up callback, which receives the host's services and may
 * return an object to dispose at the end. The run takes place on another thread while the test
 * waits for its exit code, so values set in callbacks are asserted only after the run has
 * returned.
 */
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Audio;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Desktop.Tests;

/// <summary>The host's run from set-up to shut-down, headless on the real clock.</summary>
[Collection(WindowCollection.Name)] // the host makes its loop the process's loop while it runs
public sealed class HostLifecycleTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-host-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheSceneGetsTheHostSPiecesAndIsDisposedAfterTheQuitOnceFramesStop()
    {
        var events = new List<string>();
        HostServices? seen = null;
        long framesAtQuit = 0;

        var exit = RunHeadless(new DesktopOptions { Window = new WindowSize(300, 500), ExitAfter = TimeSpan.FromSeconds(0.2) }, host =>
        {
            seen = host;
            // Records the frame count at the quit, so that the disposal below can report how many
            // frames ran after it; the expected 0 means none did.
            host.Application.Quitting += () =>
            {
                framesAtQuit = host.Loop.FrameCount;
                events.Add("quitting");
            };
            return new Disposal(() => events.Add($"disposed after {host.Loop.FrameCount - framesAtQuit} more frames"));
        });

        Assert.Equal(0, exit);
        Assert.Equal(["quitting", "disposed after 0 more frames"], events);
        Assert.NotNull(seen);
        // Shows that the loop really ran before ExitAfter ended it; a host that quit at once would
        // fail here.
        Assert.True(framesAtQuit > 3);
        Assert.Equal(300, seen.Device.ScreenWidth);
        Assert.Equal(500, seen.Ui.ScreenHeight);
        Assert.Null(seen.Renderer);
        Assert.IsType<SilentAudioBackend>(seen.Audio);
        Assert.Equal(Path.GetFullPath(_data), seen.Data.Path);
    }

    [Fact]
    public void AQuitRequestedFromAnotherThreadEndsTheRunCleanly()
    {
        var disposed = false;

        var exit = RunHeadless(new DesktopOptions(), host =>
        {
            // Started without being awaited, so set-up returns and the loop can run before the
            // quit arrives from a pool thread.
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                host.RequestQuit();
            });
            return new Disposal(() => disposed = true);
        });

        Assert.Equal(0, exit);
        Assert.True(disposed);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadResumesOnTheMainLoop()
    {
        int? resumedOn = null;
        int? mainThread = null;

        RunHeadless(new DesktopOptions(), host =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            // Resume runs up to its first await and then returns here. Blocking on it instead
            // would hold the main thread that its continuation needs.
            Resume(host).Forget();
            return null;
        });

        Assert.Equal(mainThread, resumedOn);

        async Task Resume(HostServices host)
        {
            // The sleep takes place on a pool thread, so matching ids afterwards show that the
            // await came back to the thread that ran the set-up.
            await Task.Run(() => Thread.Sleep(20));
            resumedOn = Environment.CurrentManagedThreadId;
            host.RequestQuit();
        }
    }

    [Fact]
    public void ASceneThatFailsToSetUpEndsTheRunWithALoggedErrorAndCode1()
    {
        // Opened before the run starts, so the error logged during set-up is captured.
        using var capture = Log.Capture();

        var exit = RunHeadless(new DesktopOptions(), _ => throw new InvalidOperationException("no scene today"));

        Assert.Equal(1, exit);
        Assert.True(capture.Contains(LogLevel.Error, "no scene today"));
    }

    private int RunHeadless(DesktopOptions options, SceneSetup setup)
    {
        // Headless and the data folder override whatever the test passed, which keeps the run's
        // data in this test's temporary folder.
        var host = new DesktopHost(options with { Headless = true, DataDir = _data }, setup) { HandleProcessSignals = false };
        // LongRunning asks for a thread outside the pool, as the host holds it for the whole run.
        var run = Task.Factory.StartNew(host.Run, TaskCreationOptions.LongRunning);
        // A run that hangs fails with a TimeoutException after 30 seconds, and an exception from
        // Run reaches the test unwrapped.
        return run.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
    }

    private sealed class Disposal(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
