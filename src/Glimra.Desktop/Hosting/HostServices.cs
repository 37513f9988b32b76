using Glimra.Desktop.Rendering;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Input;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Hosting;

/// <summary>What the host has built before the scene is set up: the pieces a scene (the showcase, the app) composes with.</summary>
internal sealed class HostServices(
    DesktopOptions options,
    MainLoop loop,
    UISystem ui,
    ApplicationEvents application,
    DeviceInfo device,
    IAudioBackend audio,
    DataDirectory data,
    RaylibRenderer? renderer,
    FrameMeter? frameMeter,
    QuitRequest quit)
{
    public DesktopOptions Options { get; } = options;

    public MainLoop Loop { get; } = loop;

    public UISystem Ui { get; } = ui;

    /// <summary>What the user did this frame; written in the platform phase.</summary>
    public InputState Input => Ui.Input;

    public ApplicationEvents Application { get; } = application;

    public DeviceInfo Device { get; } = device;

    public IAudioBackend Audio { get; } = audio;

    public DataDirectory Data { get; } = data;

    /// <summary>The window's renderer; null when headless.</summary>
    public RaylibRenderer? Renderer { get; } = renderer;

    /// <summary>Measures frames when the run was started with --measure-frames; null otherwise.</summary>
    public FrameMeter? FrameMeter { get; } = frameMeter;

    /// <summary>Ends the run after the current frame, the same way closing the window does. Safe from any thread.</summary>
    public void RequestQuit() => quit.Request();
}
