using System.Numerics;
using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.UI;
using Raylib = Raylib_cs.Raylib;

namespace Glimra.Desktop.Tests;

/// <summary>The window's first frame is the start-up screen's look, drawn before the app exists; the start-up screen then takes over the same pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchScreenWindowTests : IDisposable
{
    // Per channel: the launch frame's edges are not smoothed and the gradient is its own, not the texture's.
    private const int kTolerance = 10;

    private readonly AppFolders _folders = new("launch");

    public void Dispose() => _folders.Dispose();

    [SkippableFact]
    public void TheWindowShowsTheStartUpScreensLookBeforeTheAppIsSetUpAndTheStartUpScreenKeepsItsPixels()
    {
        (bool Shown, Pixels Frame)? launch = null;
        using var session = WindowTestSession.Start(
            host =>
            {
                // What the window holds while the app is composed: the launch frame, and nothing drawn since.
                launch = (!Raylib.IsWindowHidden(), Pixels.OfScreen(Screenshots.PathFor("launch-first-frame")));
                return AppScene.Setup(host);
            },
            new DesktopOptions { DataDir = _folders.DataDir, PicturesDir = _folders.PicturesDir },
            LaunchScreen.Draw);
        session.RunFrames(1);
        var startup = session.Invoke(h => (
            Frame: h.Renderer!.Capture(),
            Logo: h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Logo").RectTransform),
            Track: h.Ui.ScreenRect(WindowTestSession.FindIn(h, "ProgressTrack").RectTransform)));
        session.Screenshot("launch-start-up-screen-after");

        Assert.NotNull(launch);
        Assert.True(launch.Value.Shown);
        var (logo, track) = (startup.Logo, startup.Track);
        // Beside the mark, in its gradient's violet and pink halves (clear of the glyph), on the empty end of the bar, and in a corner.
        var points = new (string What, Vector2 At)[]
        {
            ("corner", new(4, 4)),
            ("beside the mark", new(logo.X - 20, logo.Y + (logo.Height / 2))),
            ("violet side of the mark", new(logo.X + (logo.Width * 0.15f), logo.Y + (logo.Height / 2))),
            ("pink side of the mark", new(logo.X + (logo.Width * 0.85f), logo.Y + (logo.Height / 2))),
            ("empty end of the bar", new(track.X + (track.Width * 0.8f), track.Y + (track.Height / 2))),
            ("below the bar's text", new(track.X + (track.Width / 2), track.Y + (track.Height * 12))),
        };
        foreach (var (what, at) in points)
        {
            var (x, y) = ((int)at.X, (int)at.Y);
            var before = launch.Value.Frame[x, y];
            var after = startup.Frame[x, y];
            Assert.True(Near(before, after), $"{what} at ({x}, {y}): the launch frame has {before}, the start-up screen {after}");
        }

        var violet = launch.Value.Frame[(int)points[2].At.X, (int)points[2].At.Y];
        var pink = launch.Value.Frame[(int)points[3].At.X, (int)points[3].At.Y];
        Assert.True(Near(launch.Value.Frame[4, 4], Theme.Background), $"the launch frame's background is the app's: {launch.Value.Frame[4, 4]}");
        Assert.True(violet.B8 > violet.R8 && pink.R8 > pink.B8, $"the mark runs violet to pink: {violet} to {pink}");
    }

    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= kTolerance && Math.Abs(a.G8 - b.G8) <= kTolerance && Math.Abs(a.B8 - b.B8) <= kTolerance;

    /// <summary>The window's pixels as last presented, read back from the screen and saved as a PNG.</summary>
    private sealed class Pixels
    {
        private readonly int _width;
        private readonly byte[] _rgba;

        private Pixels(int width, byte[] rgba) => (_width, _rgba) = (width, rgba);

        public Color this[int x, int y]
        {
            get
            {
                var i = ((y * _width) + x) * 4;
                return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
            }
        }

        public static unsafe Pixels OfScreen(string png)
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ExportImage(image, png);
                var rgba = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                return new Pixels(image.Width, rgba);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
