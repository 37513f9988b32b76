/*
 * Checks that a UI system with DrawOnlyChanges set skips frames that would repeat the last one,
 * yet draws a change in the frame it happens. Fixture supplies a scene whose first frame has been
 * drawn; the tests then run idle frames to let it settle, alter something, and compare
 * FrameChanged and the renderer's frame count. The last test drives FingerprintRenderer directly,
 * without a UI system.
 */
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class UnchangedFrameTests
{
    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes. Each call returns a new instance
    /// with equal content, so swapping textures changes identity but not pixels.
    /// </summary>
    private static Texture Pixels() => new(2, 2, new byte[16]);

    /// <summary>
    /// The setting must be on before the first frame runs, and that frame is drawn here, so callers
    /// start with FrameChanged true. The caller disposes the returned fixture.
    /// </summary>
    private static UiFixture Fixture(out Image image)
    {
        var ui = new UiFixture();
        ui.Ui.DrawOnlyChanges = true;
        image = UiFixture.ImageBox(ui.Canvas.Node, "image", 50, 50, 10, 10);
        ui.Host.RunFrames(1);
        return ui;
    }

    [Fact]
    public void AFrameThatWouldRepeatTheLastIsNotDrawn()
    {
        using var ui = Fixture(out _);
        Assert.True(ui.Ui.FrameChanged);
        var drawn = ui.Renderer.Frames;

        ui.Host.RunFrames(3);

        Assert.False(ui.Ui.FrameChanged);
        Assert.InRange(ui.Renderer.Frames, drawn, drawn + 1); // the repeat is found by drawing it once at most
        Assert.Single(ui.Renderer.Calls); // and what was drawn last stays as it was
    }

    [Fact]
    public void ARequestedRedrawDrawsARepeatedFrameOnce()
    {
        using var ui = Fixture(out _);
        ui.Host.RunFrames(3);
        var drawn = ui.Renderer.Frames;

        ui.Ui.RequestRedraw();
        ui.Host.RunFrames(1);
        // FrameChanged describes the latest frame, so it is kept before two idle frames overwrite
        // it.
        var redrawn = ui.Ui.FrameChanged;
        ui.Host.RunFrames(2);

        Assert.True(redrawn);
        Assert.InRange(ui.Renderer.Frames, drawn + 1, drawn + 2);
        Assert.False(ui.Ui.FrameChanged);
    }

    /// <summary>
    /// Applies the change named by a theory row; an unknown name throws, so a mistyped row cannot
    /// pass as a frame without changes.
    /// </summary>
    private static void Make(string change, UiFixture ui, Image image)
    {
        switch (change)
        {
            case "colour": image.Color = new Color(1, 0, 0); break;
            case "moved": image.RectTransform.AnchoredPosition += new System.Numerics.Vector2(1, 0); break;
            case "hidden": image.Node.SetActive(false); break;
            case "screen size": ui.Ui.SetScreenSize(1000, 1920); break;
            case "another texture": image.Texture = Pixels(); break;
            case "new node": UiFixture.ImageBox(ui.Canvas.Node, "more", 10, 10, 5, 5); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("moved")]
    [InlineData("hidden")]
    [InlineData("screen size")]
    [InlineData("another texture")]
    [InlineData("new node")]
    public void AnyChangeIsDrawnInItsFrame(string change)
    {
        using var ui = Fixture(out var image);
        ui.Host.RunFrames(3);
        var drawn = ui.Renderer.Frames;

        Make(change, ui, image);
        ui.Host.RunFrames(1);

        Assert.True(ui.Ui.FrameChanged, change);
        // The count is exact because the idle frames before the change already used up the one
        // extra draw that finding a repeat may cost.
        Assert.Equal(drawn + 1, ui.Renderer.Frames);
        ui.Host.RunFrames(2);
        Assert.False(ui.Ui.FrameChanged, change);
    }

    [Fact]
    public void NewPixelsInTheSameTextureAreDrawn()
    {
        using var ui = Fixture(out var image);
        var texture = Pixels();
        image.Texture = texture;
        ui.Host.RunFrames(3);
        Assert.False(ui.Ui.FrameChanged);

        // The image still refers to the same texture object, so this call is the sole sign that
        // its pixels differ.
        texture.MarkChanged();
        ui.Host.RunFrames(1);

        Assert.True(ui.Ui.FrameChanged);
    }

    [Fact]
    public void WithoutTheSettingEveryFrameIsDrawn()
    {
        using var ui = new UiFixture();
        UiFixture.ImageBox(ui.Canvas.Node, "image", 50, 50, 10, 10);

        ui.Host.RunFrames(4);

        Assert.Equal(4, ui.Renderer.Frames);
        Assert.True(ui.Ui.FrameChanged);
    }

    [Fact]
    public void TheFingerprintPassesEveryCallOnAndTellsFramesApart()
    {
        var recorder = new RecordingRenderer();
        var fingerprint = new FingerprintRenderer { Inner = recorder };
        // Plays one complete frame through the fingerprint and reads its value after EndFrame;
        // only the text varies between calls.
        ulong Frame(string text)
        {
            fingerprint.BeginFrame(100, 100, Color.Black);
            fingerprint.PushClip(new(0, 0, 50, 50));
            fingerprint.DrawText(text, 1, 2, 12, Color.White);
            fingerprint.PopClip();
            fingerprint.EndFrame();
            return fingerprint.Value;
        }

        var first = Frame("a");

        Assert.Equal(first, Frame("a"));
        Assert.NotEqual(first, Frame("b"));
        // Three frames were recorded but three calls are expected, since the recorder holds just
        // the latest frame's calls.
        Assert.Equal([DrawCallKind.PushClip, DrawCallKind.Text, DrawCallKind.PopClip], recorder.Calls.Select(c => c.Kind));
        Assert.Equal(3, recorder.Frames);
    }
}
