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
public sealed class PlatformSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedPlatform _platform = new();
    private readonly ApplicationEvents _application = new();
    private readonly QuitRequest _quit = new();
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-platform-").FullName;
    private readonly UISystem _ui;
    private readonly DeviceInfo _device;

    public PlatformSystemTests()
    {
        _ui = new UISystem(_host.Loop);
        _device = new DeviceInfo(new DataDirectory(_data));
    }

    public void Dispose()
    {
        _ui.Dispose();
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Last_frame_s_input_is_cleared_before_the_platform_adds_this_frame_s()
    {
        Install();
        _platform.NextPoll = input => input.TypedCharacters.Add('a');
        _host.RunFrames(1);
        var first = string.Concat(_ui.Input.TypedCharacters);
        _platform.NextPoll = input => input.TypedCharacters.Add('b');
        _host.RunFrames(1);

        Assert.Equal("a", first);
        Assert.Equal("b", string.Concat(_ui.Input.TypedCharacters));
    }

    [Fact]
    public void A_new_screen_size_reaches_the_device_and_the_canvases()
    {
        Install();
        var canvas = _ui.CreateCanvas("Canvas");
        _host.RunFrames(1);

        _platform.Width = 900;
        _platform.Height = 600;
        _host.RunFrames(1);

        Assert.Equal((900, 600), (_device.ScreenWidth, _device.ScreenHeight));
        Assert.Equal((900, 600), (_ui.ScreenWidth, _ui.ScreenHeight));
        Assert.Equal(new System.Numerics.Vector2(900, 600), canvas.PixelSize);
    }

    [Fact]
    public void Focus_and_pause_reported_by_the_platform_become_application_events()
    {
        Install();
        var seen = new List<string>();
        _application.FocusChanged += f => seen.Add($"focus {f}");
        _application.PauseChanged += p => seen.Add($"pause {p}");

        _platform.NextPoll = _ => { };
        _platform.Focused = false;
        _platform.Minimised = true;
        _host.RunFrames(1);
        _platform.Focused = true;
        _platform.Minimised = false;
        _host.RunFrames(1);

        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], seen);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("request")]
    public void Closing_the_window_or_a_quit_request_quits_the_application_once(string how)
    {
        Install();
        var quits = 0;
        _application.Quitting += () => quits++;
        _host.RunFrames(2);

        if (how == "close")
            _platform.CloseRequested = true;
        else
            _quit.Request();
        _host.RunFrames(3);

        Assert.True(_application.IsQuitting);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_run_time_limit_quits_once_the_loop_s_clock_reaches_it()
    {
        Install(exitAfter: TimeSpan.FromSeconds(1));

        _host.Advance(TimeSpan.FromSeconds(0.9));
        var early = _application.IsQuitting;
        _host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.False(early);
        Assert.True(_application.IsQuitting);
    }

    [Fact]
    public void Input_read_ahead_between_frames_is_the_next_frame_s_input_once()
    {
        var system = Install();
        _host.RunFrames(1);
        _platform.NextPoll = input =>
        {
            input.PointerPressed = true;
            input.TypedCharacters.Add('x');
        };

        Assert.True(system.PollAhead());
        _platform.NextPoll = null;
        var polls = _platform.Polls;
        _host.RunFrames(1);

        Assert.Equal(polls, _platform.Polls);
        Assert.True(_ui.Input.PointerPressed);
        Assert.Equal("x", string.Concat(_ui.Input.TypedCharacters));
        _host.RunFrames(1);
        Assert.False(_ui.Input.PointerPressed);
        Assert.Empty(_ui.Input.TypedCharacters);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("pointer moved", true)]
    [InlineData("wheel", true)]
    [InlineData("key", true)]
    [InlineData("resized", true)]
    [InlineData("close", true)]
    [InlineData("minimised", true)]
    public void Reading_ahead_tells_whether_to_wake(string happened, bool wake)
    {
        var system = Install();
        _host.RunFrames(1);
        switch (happened)
        {
            case "pointer moved": _platform.NextPoll = input => input.PointerPosition += new System.Numerics.Vector2(3, 0); break;
            case "wheel": _platform.NextPoll = input => input.Wheel = 1; break;
            case "key": _platform.NextPoll = input => input.KeysPressed.Add(Key.Enter); break;
            case "resized": _platform.Width = 600; break;
            case "close": _platform.CloseRequested = true; break;
            case "minimised": _platform.Minimised = true; break;
        }

        Assert.Equal(wake, system.PollAhead());
    }

    [Fact]
    public void Focus_read_ahead_reaches_the_application_in_the_frame()
    {
        var system = Install();
        _host.RunFrames(1);
        var changes = new List<bool>();
        _application.FocusChanged += changes.Add;
        _platform.Focused = false;

        Assert.True(system.PollAhead());
        Assert.Empty(changes);
        _host.RunFrames(1);

        Assert.Equal([false], changes);
        Assert.False(_application.HasFocus);
    }

    private PlatformSystem Install(TimeSpan? exitAfter = null)
    {
        var system = new PlatformSystem(_platform, _ui, _application, _device, _quit, exitAfter);
        _host.Loop.AddSystem(Engine.Loop.LoopPhase.Platform, system);
        return system;
    }

    private sealed class ScriptedPlatform : IHostPlatform
    {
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

        public int Polls { get; private set; }

        public void Poll(InputState input, ApplicationEvents application)
        {
            Polls++;
            NextPoll?.Invoke(input);
            application.ReportFocus(Focused);
            application.ReportPause(Minimised);
        }

        public void EndFrame(int framesPerSecond)
        {
        }

        public void Dispose()
        {
        }
    }
}
