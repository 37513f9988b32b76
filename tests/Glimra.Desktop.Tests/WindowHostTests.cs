/*
 * Checks the window's size when it opens and after a resize, using the showcase scene as content.
 * The size is compared at several levels, since each could lag behind on its own: the UI, the
 * captured frame, the device and a canvas node.
 */
using Glimra.Desktop.Showcase;
using Glimra.Desktop.Tests.Harness;
using Raylib_cs;

namespace Glimra.Desktop.Tests;

/// <summary>The window itself: its title, its size, and what follows a resize.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    [SkippableFact]
    public void TheWindowOpensAt450By900AndAResizeReachesTheFrameTheDeviceAndTheCanvases()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(2);
        var opened = session.Invoke(h => (h.Ui.ScreenWidth, h.Ui.ScreenHeight));

        session.Invoke(_ => Raylib.SetWindowSize(640, 720));
        // A resize takes effect some frames after the request, so the test waits for the UI to
        // report it and then runs two more frames for the layout to follow.
        session.RunUntil(h => h.Ui.ScreenWidth == 640 && h.Ui.ScreenHeight == 720);
        session.RunFrames(2);
        var frame = session.Capture();
        var device = session.Invoke(h => (h.Device.ScreenWidth, h.Device.ScreenHeight));
        var page = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "PageViewport").RectTransform));
        session.Screenshot("showcase-resized-640x720");

        Assert.Equal((450, 900), opened);
        Assert.Equal((640, 720), (frame.Width, frame.Height));
        Assert.Equal((640, 720), device);
        Assert.Equal(640, page.Width, 1);
        Assert.Equal(720, page.Height, 1);
    }

    [SkippableFact]
    public void AWindowAskedSmallerThanThePhoneLayoutAllowsOpensAtTheSmallestSize()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup, new Hosting.DesktopOptions { Window = new Hosting.WindowSize(1280, 400) });
        session.RunFrames(2);

        // Only the height is raised, from 400 to 640; the width of 1280 is kept.
        Assert.Equal((1280, 640), session.Invoke(h => (h.Ui.ScreenWidth, h.Ui.ScreenHeight)));
    }
}
