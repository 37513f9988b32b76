using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// The platform phase of each frame: clears last frame's input, reads the platform's, follows the screen
/// size, and turns a close, a quit request or the end of the run time into the application's quit.
/// </summary>
internal sealed class PlatformSystem(
    IHostPlatform platform,
    UISystem ui,
    ApplicationEvents application,
    DeviceInfo device,
    QuitRequest quit,
    TimeSpan? exitAfter) : IFrameSystem
{
    private int _width = -1;
    private int _height = -1;

    public void RunFrame(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var input = ui.Input;
        input.BeginFrame();
        platform.Poll(input, application);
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
