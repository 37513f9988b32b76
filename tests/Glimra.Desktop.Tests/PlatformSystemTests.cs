/*
 * Tests how the platform phase carries window state into the UI input, device info and application
 * events. A scene joins a headless host to a scripted platform, and Install puts the system under
 * test into the loop. A test sets what the platform will report, runs frames, or calls PollAhead
 * for a read between frames, and checks what arrived. The scripted values stay in force until a
 * test changes them, which several tests use to show that something happens only once.
 */
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Input;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;
using Glimra.Testing;

namespace Glimra.Desktop.Tests;

/// <summary>The platform phase with a scripted platform: input, screen size, focus, pause and the ways a run ends.</summary>
public sealed class PlatformSystemTests
{
    [Fact]
    public void LastFrameSInputIsClearedBeforeThePlatformAddsThisFrameS()
    {
        using var scene = new PlatformScene();
        scene.Install();
        scene.Platform.NextPoll = input => input.TypedCharacters.Add('a');
        scene.Host.RunFrames(1);
        // Copied into a string at once, because the next frame changes the same list. Without the
        // clearing, the second frame would end with "ab".
        var first = string.Concat(scene.Ui.Input.TypedCharacters);
        scene.Platform.NextPoll = input => input.TypedCharacters.Add('b');
        scene.Host.RunFrames(1);

        Assert.Equal("a", first);
        Assert.Equal("b", string.Concat(scene.Ui.Input.TypedCharacters));
    }

    [Fact]
    public void ThePointerTakesTheShapeOfWhatItHovers()
    {
        using var scene = new PlatformScene();
        scene.Install();
        scene.Platform.Width = 1080;
        scene.Platform.Height = 1920;
        var button = new Engine.Scene.Node("Button", scene.Ui.CreateCanvas("Canvas").Node);
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = System.Numerics.Vector2.Zero;
        button.RectTransform.AnchoredPosition = new System.Numerics.Vector2(500, 500);
        button.RectTransform.SizeDelta = new System.Numerics.Vector2(200, 200);
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        // Pointer positions count down from the top and the layout up from the bottom, so the
        // button at height 500 is hovered at 1920 - 500 = 1420. The later point (10, 10) is near
        // the top left corner, clear of the button.
        scene.Platform.NextPoll = input => input.PointerPosition = new System.Numerics.Vector2(500, 1920 - 500);
        scene.Host.RunFrames(2);
        scene.Platform.NextPoll = input => input.PointerPosition = new System.Numerics.Vector2(10, 10);
        scene.Host.RunFrames(2);

        // Pointers gains an entry for each ShowPointer call, so index 1 is the second call and the
        // last entry is the shape shown after the pointer left.
        Assert.Equal(Engine.UI.EventSystems.PointerShape.Hand, scene.Platform.Pointers[1]);
        Assert.Equal(Engine.UI.EventSystems.PointerShape.Arrow, scene.Platform.Pointers[^1]);
    }

    [Fact]
    public void ANewScreenSizeReachesTheDeviceAndTheCanvases()
    {
        using var scene = new PlatformScene();
        scene.Install();
        var canvas = scene.Ui.CreateCanvas("Canvas");
        scene.Host.RunFrames(1);

        // The platform starts at 450 by 900, and one frame has already run at that size, so this
        // is a real change and not the first measurement.
        scene.Platform.Width = 900;
        scene.Platform.Height = 600;
        scene.Host.RunFrames(1);

        Assert.Equal((900, 600), (scene.Device.ScreenWidth, scene.Device.ScreenHeight));
        Assert.Equal((900, 600), (scene.Ui.ScreenWidth, scene.Ui.ScreenHeight));
        Assert.Equal(new System.Numerics.Vector2(900, 600), canvas.PixelSize);
    }

    [Fact]
    public void FocusAndPauseReportedByThePlatformBecomeApplicationEvents()
    {
        using var scene = new PlatformScene();
        scene.Install();
        var seen = new List<string>();
        scene.Application.FocusChanged += f => seen.Add($"focus {f}");
        scene.Application.PauseChanged += p => seen.Add($"pause {p}");

        scene.Platform.NextPoll = _ => { };
        scene.Platform.Focused = false;
        scene.Platform.Minimised = true;
        scene.Host.RunFrames(1);
        scene.Platform.Focused = true;
        scene.Platform.Minimised = false;
        scene.Host.RunFrames(1);

        // The scripted platform reports both states on every poll, focus before pause, which gives
        // this order. Events come only for changes: the starting state, focused and not paused,
        // adds no entry.
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], seen);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("request")]
    public void ClosingTheWindowOrAQuitRequestQuitsTheApplicationOnce(string how)
    {
        using var scene = new PlatformScene();
        scene.Install();
        var quits = 0;
        scene.Application.Quitting += () => quits++;
        scene.Host.RunFrames(2);

        if (how == "close")
            scene.Platform.CloseRequested = true;
        else
            scene.Quit.Request();
        // The close flag stays set through all three frames, so the count of one shows that
        // quitting is not repeated.
        scene.Host.RunFrames(3);

        Assert.True(scene.Application.IsQuitting);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void TheRunTimeLimitQuitsOnceTheLoopSClockReachesIt()
    {
        using var scene = new PlatformScene();
        scene.Install(exitAfter: TimeSpan.FromSeconds(1));

        // The clock stands at 0.9 seconds here, short of the limit of one, and at 1.1 after the
        // next advance.
        scene.Host.Advance(TimeSpan.FromSeconds(0.9));
        var early = scene.Application.IsQuitting;
        scene.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.False(early);
        Assert.True(scene.Application.IsQuitting);
    }

    [Fact]
    public void InputReadAheadBetweenFramesIsTheNextFrameSInputOnce()
    {
        using var scene = new PlatformScene();
        var system = scene.Install();
        scene.Host.RunFrames(1);
        scene.Platform.NextPoll = input =>
        {
            input.Press(input.PointerPosition);
            input.TypedCharacters.Add('x');
        };

        // PollAhead reads the platform now and returns true because there is input to act on.
        Assert.True(system.PollAhead());
        scene.Platform.NextPoll = null;
        // Taken after the read ahead, so an unchanged count below proves that the frame used that
        // input and did not poll again.
        var polls = scene.Platform.Polls;
        scene.Host.RunFrames(1);

        Assert.Equal(polls, scene.Platform.Polls);
        Assert.True(scene.Ui.Input.PointerPressed);
        Assert.Equal("x", string.Concat(scene.Ui.Input.TypedCharacters));
        // An ordinary frame follows with nothing scripted, so the press and the character must be
        // cleared and not delivered twice.
        scene.Host.RunFrames(1);
        Assert.False(scene.Ui.Input.PointerPressed);
        Assert.Empty(scene.Ui.Input.TypedCharacters);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("pointer moved", true)]
    [InlineData("wheel", true)]
    [InlineData("key", true)]
    [InlineData("resized", true)]
    [InlineData("close", true)]
    [InlineData("minimised", true)]
    public void ReadingAheadTellsWhetherToWake(string happened, bool wake)
    {
        using var scene = new PlatformScene();
        var system = scene.Install();
        // The first frame gives the system a state to compare with. Without it, the starting size
        // could itself look like a change.
        scene.Host.RunFrames(1);
        // "nothing" matches no case and leaves the platform as it was, so PollAhead must return
        // false. For "resized" the width goes from 450 to 600, which is enough to wake without any
        // input.
        switch (happened)
        {
            case "pointer moved": scene.Platform.NextPoll = input => input.PointerPosition += new System.Numerics.Vector2(3, 0); break;
            case "wheel": scene.Platform.NextPoll = input => input.Wheel = 1; break;
            case "key": scene.Platform.NextPoll = input => input.KeysPressed.Add(Key.Enter); break;
            case "resized": scene.Platform.Width = 600; break;
            case "close": scene.Platform.CloseRequested = true; break;
            case "minimised": scene.Platform.Minimised = true; break;
        }

        Assert.Equal(wake, system.PollAhead());
    }

    [Fact]
    public void FramesLetOffReadingStillClearTheInputAndReadTheWindowNowAndThen()
    {
        using var scene = new PlatformScene();
        var system = scene.Install();
        scene.Platform.NextPoll = input => input.TypedCharacters.Add('a');
        scene.Host.RunFrames(1);
        scene.Platform.NextPoll = null;
        var readAt = scene.Host.Loop.Time;
        var polls = scene.Platform.Polls;

        // Let off every frame for a while: the window is read once, when its last read is that old.
        var reads = new List<double>();
        // One and a half intervals are long enough for the overdue read to happen once and too
        // short for a second.
        while (scene.Host.Loop.Time - readAt < PlatformSystem.ReadAtLeastEvery.TotalSeconds * 1.5)
        {
            // Called again before every frame, since the leave to skip covers only the next one,
            // as the frame after the loop shows by reading.
            system.SkipReadIfRecent();
            scene.Host.RunFrames(1);
            // The platform's count exceeds the starting count plus the reads noted so far only
            // when this frame has polled.
            if (scene.Platform.Polls != polls + reads.Count)
                reads.Add(scene.Host.Loop.Time - readAt);
            Assert.Empty(scene.Ui.Input.TypedCharacters);
        }

        var since = Assert.Single(reads);
        // The read cannot come before the interval is over. It falls on a frame, so up to 0.1
        // seconds more is allowed.
        Assert.InRange(since, PlatformSystem.ReadAtLeastEvery.TotalSeconds, PlatformSystem.ReadAtLeastEvery.TotalSeconds + 0.1);
        // A frame not let off reads, however recent the last read.
        polls = scene.Platform.Polls;
        scene.Host.RunFrames(1);
        Assert.Equal(polls + 1, scene.Platform.Polls);
    }

    [Fact]
    public void FocusReadAheadReachesTheApplicationInTheFrame()
    {
        using var scene = new PlatformScene();
        var system = scene.Install();
        scene.Host.RunFrames(1);
        var changes = new List<bool>();
        scene.Application.FocusChanged += changes.Add;
        scene.Platform.Focused = false;

        Assert.True(system.PollAhead());
        // The poll has already reported the lost focus, yet listeners must hear nothing until the
        // frame runs. Code that handles focus changes therefore runs inside the loop.
        Assert.Empty(changes);
        scene.Host.RunFrames(1);

        Assert.Equal([false], changes);
        Assert.False(scene.Application.HasFocus);
    }

    /// <summary>A loop with a UI system and the application's parts, for a platform phase over the scripted platform.</summary>
    private sealed class PlatformScene : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("glimra-platform-").FullName;

        public PlatformScene()
        {
            // Built in the constructor because it needs the host's loop; property initialisers
            // such as Host's have run by then.
            Ui = new UISystem(Host.Loop);
            Device = new DeviceInfo(new DataDirectory(_data));
        }

        public HeadlessHost Host { get; } = new();

        public ScriptedPlatform Platform { get; } = new();

        public ApplicationEvents Application { get; } = new();

        public QuitRequest Quit { get; } = new();

        public UISystem Ui { get; }

        public DeviceInfo Device { get; }

        /// <summary>
        /// Separate from the constructor so that a test can pass a time limit. It must be called
        /// before the frames that are to reach the platform, and the returned system is needed for
        /// PollAhead and SkipReadIfRecent.
        /// </summary>
        public PlatformSystem Install(TimeSpan? exitAfter = null)
        {
            var system = new PlatformSystem(Platform, Ui, Application, Device, Quit, exitAfter);
            Host.Loop.AddSystem(Engine.Loop.LoopPhase.Platform, system);
            return system;
        }

        public void Dispose()
        {
            // The UI was built on the host's loop, so it goes first, and the data folder is
            // deleted once both are gone.
            Ui.Dispose();
            Host.Dispose();
            Directory.Delete(_data, recursive: true);
        }
    }

    private sealed class ScriptedPlatform : IHostPlatform
    {
        /// <summary>
        /// Runs on every poll until it is replaced, not just on the next one. Tests set it to null
        /// when later polls should add no input.
        /// </summary>
        public Action<InputState>? NextPoll { get; set; }

        public bool Focused { get; set; } = true;

        public bool Minimised { get; set; }

        public int Width { get; set; } = 450;

        public int Height { get; set; } = 900;

        public IClipboard Clipboard { get; } = new MemoryClipboard();

        public ITextMeasurer TextMeasurer => HeadlessTextMeasurer.Instance;

        public RaylibRenderer? Renderer => null;

        public IAudioBackend Audio { get; } = new SilentAudioBackend();

        public int ScreenWidth => Width;

        public int ScreenHeight => Height;

        public float Dpi => 96;

        public bool CloseRequested { get; set; }

        public bool NeedsFrames => false;

        /// <summary>
        /// Counts reads made by frames and by PollAhead alike, which lets a test tell whether a
        /// frame polled.
        /// </summary>
        public int Polls { get; private set; }

        public void Poll(InputState input, ApplicationEvents application)
        {
            // The count rises before the script runs. Focus and pause are reported on every poll,
            // changed or not, so leaving out repeats is up to the receiver.
            Polls++;
            NextPoll?.Invoke(input);
            application.ReportFocus(Focused);
            application.ReportPause(Minimised);
        }

        public List<Engine.UI.EventSystems.PointerShape> Pointers { get; } = [];

        public void ShowPointer(Engine.UI.EventSystems.PointerShape shape) => Pointers.Add(shape);

        public void EndFrame(int framesPerSecond)
        {
        }

        public void Dispose()
        {
        }
    }
}
