/*
 * Lets the host's loop run without a window: Poll adds no input and EndFrame alone holds the frame
 * rate.
 */
using Glimra.Desktop.Rendering;
using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Input;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Desktop.Hosting;

/// <summary>No window: nothing drawn, nothing heard, the screen the size asked for, frames paced by sleeping.</summary>
internal sealed class HeadlessPlatform(WindowSize size) : IHostPlatform
{
    /// <summary>
    /// Carries the deadline from frame to frame, so one pacer must serve the whole run.
    /// </summary>
    private readonly FramePacer _pacer = new();

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public ITextMeasurer TextMeasurer => HeadlessTextMeasurer.Instance;

    /// <summary>
    /// Null keeps the host from creating a FrameSleeper, which leaves the pacing to EndFrame.
    /// </summary>
    public RaylibRenderer? Renderer => null;

    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    public int ScreenWidth => size.Width;

    public int ScreenHeight => size.Height;

    public float Dpi => DeviceInfo.DefaultDpi;

    public bool CloseRequested => false;

    public bool NeedsFrames => false;

    public void Poll(InputState input, ApplicationEvents application)
    {
    }

    public void ShowPointer(PointerShape shape)
    {
    }

    /// <summary>
    /// At 60 frames per second the deadline moves about 16.7 ms; the frame's own work shortens the
    /// wait.
    /// </summary>
    public void EndFrame(int framesPerSecond) => _pacer.Wait(framesPerSecond);

    public void Dispose()
    {
    }
}
