/*
 * Checks the column that ScreenArea lays out on a canvas for narrow and wide windows, both in
 * canvas units and in real pixels. It builds its own host, UI system and container instead of
 * using the shared fixture.
 */
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class ScreenAreaTests
{
    /// <summary>
    /// At 1280 × 720 the canvas scale is 720 / 1920 = 0.375, so the column of 1082.67 units is 406
    /// px wide. Exactly 9:16 would be 405 px, which when centred would start at 437.5; 406 px
    /// starts at 437.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 1080, 1920, 1080)]
    [InlineData(450, 900, 1018.23, 2036.46, 1018.23)]
    [InlineData(1280, 720, 3413.33, 1920, 1082.67)]
    [InlineData(1920, 1080, 3413.33, 1920, 1080.89)]
    public void OnAWideWindowTheScreensKeepTheFullReferenceHeightInAColumnOfPhoneProportions(int width, int height, float canvasWidth, float canvasHeight, float columnWidth)
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        var device = new DeviceInfo(new DataDirectory(Directory.CreateTempSubdirectory("glimra-screen-area-").FullName));
        device.SetScreenSize(width, height);
        using var container = new DiContainer();
        container.BindInstance<IDeviceInfo>(device);
        var canvas = ui.CreateCanvas("App");

        var column = ScreenArea.Create(canvas, container);
        // The window size arrives after the column exists, so the column has to follow it within
        // the next two frames.
        ui.SetScreenSize(width, height);
        host.RunFrames(2);

        Assert.Equal(canvasWidth, canvas.RectTransform.Rect.Width, 1);
        Assert.Equal(canvasHeight, canvas.RectTransform.Rect.Height, 1);
        Assert.Equal(columnWidth, column.Rect.Width, 1);
        Assert.Equal(canvasHeight, column.Rect.Height, 1);
        Assert.Equal(width / 2f, ui.ScreenRect(column).Center.X, 1);
        Assert.Equal(Theme.Background, ui.ClearColor);
        var pixels = ui.ScreenRect(column);
        // Both edges must fall on whole pixels.
        Assert.Equal(MathF.Round(pixels.X), pixels.X, 2);
        Assert.Equal(MathF.Round(pixels.XMax), pixels.XMax, 2);
    }
}
