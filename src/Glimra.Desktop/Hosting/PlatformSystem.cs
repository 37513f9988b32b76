using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// The platform phase of each frame: clears last frame's input, reads the platform's, follows the screen
/// size, and turns a close, a quit request or the end of the run time into the application's quit.
/// Between frames the host may read the input ahead (<see cref="PollAhead"/>) to learn whether to wake;
/// the next frame then takes that input as its own. A host that knows no input came may let the next
/// frame leave the window unread (<see cref="SkipReadIfRecent"/>).
/// </summary>
internal sealed class PlatformSystem(
    IHostPlatform platform,
    UISystem ui,
    ApplicationEvents application,
    DeviceInfo device,
    QuitRequest quit,
    TimeSpan? exitAfter) : IFrameSystem
{
    /// <summary>
    /// How often a window is read even when no input came: what comes without input (a resize, a
    /// close from elsewhere, a focus change) is seen this late at most.
    /// </summary>
    public static readonly TimeSpan ReadAtLeastEvery = TimeSpan.FromMilliseconds(250);

    private readonly ApplicationEvents _ahead = new();
    private bool _polledAhead;
    private bool _skipRead;
    private double _lastRead = double.NegativeInfinity;
    private int _width = -1;
    private int _height = -1;

    /// <summary>
    /// Reads the platform's input before the frame that will use it; true when the user did anything
    /// (or the window changed) that a sleeping host should wake for. Focus and pause are reported to
    /// the application in the frame, not here.
    /// </summary>
    public bool PollAhead()
    {
        var input = ui.Input;
        var (position, held) = (input.PointerPosition, input.PointerHeld);
        input.BeginFrame();
        platform.Poll(input, _ahead);
        _polledAhead = true;
        return input.PointerPressed || input.PointerReleased || input.Wheel != 0 || input.TypedCharacters.Count > 0
            || input.KeysPressed.Count > 0 || input.DroppedFiles.Count > 0 || input.PointerPosition != position || input.PointerHeld != held
            || _ahead.HasFocus != application.HasFocus || _ahead.IsPaused != application.IsPaused
            || platform.ScreenWidth != _width || platform.ScreenHeight != _height || platform.CloseRequested || quit.IsRequested;
    }

    /// <summary>
    /// Lets the next frame leave the window unread, unless it was last read <see cref="ReadAtLeastEvery"/>
    /// ago or more on the loop's clock: for a host that knows no input came since. Reading costs calls
    /// to the display server.
    /// </summary>
    public void SkipReadIfRecent() => _skipRead = true;

    public void RunFrame(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (_polledAhead)
        {
            _polledAhead = false;
            _lastRead = loop.Time;
            application.ReportFocus(_ahead.HasFocus);
            application.ReportPause(_ahead.IsPaused);
        }
        else if (_skipRead && loop.Time - _lastRead < ReadAtLeastEvery.TotalSeconds)
        {
            ui.Input.BeginFrame();
        }
        else
        {
            ui.Input.BeginFrame();
            platform.Poll(ui.Input, application);
            _lastRead = loop.Time;
        }

        _skipRead = false;

        // The shape for what the pointer hovered when the UI last read the input.
        platform.ShowPointer(ui.EventSystem.PointerShape);
        var width = platform.ScreenWidth;
        var height = platform.ScreenHeight;
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            device.SetScreenSize(width, height);
            ui.SetScreenSize(width, height);
        }

        if (platform.CloseRequested || quit.IsRequested || (exitAfter is { } limit && loop.Time >= limit.TotalSeconds))
        {
            // Ending the app leaves it first, as a phone app leaves the foreground before it ends:
            // what is planned and saved on leaving happens on a close too.
            application.ReportFocus(false);
            application.ReportQuit();
        }
    }
}
