/*
 * Draws small scenes with the Raylib renderer in a real window and checks the pixels that come
 * out. Most tests pass a drawing callback to Draw, which runs a whole frame inside the session and
 * returns its capture; AssertColor then probes single pixels and Ink collects the ones that text
 * has lit. Probe points lie well inside or outside a shape, so smoothing at the edges does not
 * decide the result. Textures and blurs are also followed through the renderer's counters,
 * compared as differences because the renderer outlives a single frame.
 */
using Glimra.Desktop.Rendering;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Desktop.Tests;

/// <summary>The Raylib renderer drawing into the real window's frame, checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererWindowTests
{
    /// <summary>
    /// Side of the square frame that Draw asks for; coordinates in the tests run from 0 to 199,
    /// with y growing downwards.
    /// </summary>
    private const int Size = 200;
    /// <summary>
    /// Dark, yet at least 0.08 away from black in each channel, twice AssertColor's tolerance, so
    /// an untouched pixel does not pass for a black one.
    /// </summary>
    private static readonly Color Background = Color.FromHex("#15161C");
    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Green = Color.FromHex("#00FF00");
    private static readonly Color Blue = Color.FromHex("#0000FF");

    [SkippableFact]
    public void RoundedCornersAreCutAndTheirEdgeIsSmoothed()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r => r.FillRect(new Rect(20, 20, 100, 60), Red, 20));

        // The corner's arc is centred on (40, 40) with radius 20, and this pixel is about 26 away
        // from that centre, so it is cut off.
        AssertColor(Background, frame[21, 21]);
        AssertColor(Red, frame[70, 50]);
        AssertColor(Red, frame[70, 21]);
        AssertColor(Red, frame[21, 50]);
        // Scans the 20 by 20 corner for a partly covered pixel. The background's red is about 0.08
        // and the shape's is 1, so a value between 0.15 and 0.85 can only come from smoothing.
        var corner = from y in Enumerable.Range(20, 20) from x in Enumerable.Range(20, 20) select frame[x, y].R;
        Assert.Contains(corner, r => r > 0.15f && r < 0.85f);
    }

    [SkippableFact]
    public void ARotatedSquareTurnsAboutItsCentre()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r => r.FillRect(new Rect(50, 50, 100, 100), Red, 0, 45));

        // Half the diagonal of the turned square is about 70.7. This point is 47 + 47 = 94 from
        // the centre, counted along both axes, and so falls outside, while the top corner reaches
        // up to y of about 29.
        AssertColor(Background, frame[53, 53]);
        AssertColor(Red, frame[100, 100]);
        AssertColor(Red, frame[100, 35]); // the top corner now points up, beyond the unrotated edge
    }

    [SkippableFact]
    public void NestedClipsIntersectAndPoppingRestoresTheOuterOne()
    {
        using var session = WindowTestSession.Start(_ => null);

        // The second clip meets the first in 50 to 100 on both axes, so blue shows only there. The
        // red square at the origin lies outside the inner clip and proves that the outer one is
        // back; the one at 180 proves that no clip is left.
        var frame = Draw(session, r =>
        {
            r.PushClip(new Rect(0, 0, 100, 100));
            r.FillRect(new Rect(0, 0, Size, Size), Green, 0);
            r.PushClip(new Rect(50, 50, 150, 150));
            r.FillRect(new Rect(0, 0, Size, Size), Blue, 0);
            r.PopClip();
            r.FillRect(new Rect(0, 0, 20, 20), Red, 0);
            r.PopClip();
            r.FillRect(new Rect(180, 180, 20, 20), Red, 0);
        });

        AssertColor(Red, frame[10, 10]);
        AssertColor(Green, frame[30, 70]);
        AssertColor(Blue, frame[75, 75]);
        // Inside the inner clip's own rectangle but outside the outer one: this would be blue if
        // the inner clip replaced the outer instead of meeting it.
        AssertColor(Background, frame[120, 120]);
        AssertColor(Background, frame[120, 30]);
        AssertColor(Red, frame[190, 190]);
    }

    [SkippableFact]
    public void ATextureIsUploadedOnFirstDrawAgainWhenItChangesAndFreedWhenReleased()
    {
        using var session = WindowTestSession.Start(_ => null);
        // Four RGBA texels, row by row from the top: red and green, then blue and white. Stretched
        // to 100 by 100 each covers 50 pixels, with centres at 25 and 75.
        var texture = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var before = session.Invoke(h => h.Renderer!.LiveTextureCount);

        var first = Draw(session, r => r.DrawTexture(texture, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.White, 0));
        // The source rectangle is in fractions of the texture, so this picks the top right texel,
        // the green one.
        var topRightOnly = Draw(session, r => r.DrawTexture(texture, new Rect(0, 0, 100, 100), new Rect(0.5f, 0, 0.5f, 0.5f), Color.White, 0));
        // Turns the first texel from red to blue by swapping its red and blue bytes. MarkChanged
        // follows the edit, since it is what announces that the pixels differ.
        texture.Pixels![0] = 0;
        texture.Pixels![2] = 255;
        texture.MarkChanged();
        var changed = Draw(session, r => r.DrawTexture(texture, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.White, 0));
        // Read after three draws and one change: a count just one higher than before shows that
        // the new upload left no second texture behind.
        var uploaded = session.Invoke(h => h.Renderer!.LiveTextureCount);
        texture.Dispose();
        // The count is read some frames after the dispose, so the renderer has had frames in which
        // to free the texture.
        session.RunFrames(2);
        var afterRelease = session.Invoke(h => h.Renderer!.LiveTextureCount);

        AssertColor(Red, first[25, 25]);
        AssertColor(Green, first[75, 25]);
        AssertColor(Blue, first[25, 75]);
        AssertColor(Color.White, first[75, 75]);
        AssertColor(Green, topRightOnly[50, 50]); // the texel's centre; towards the edges bilinear filtering blends in its neighbours
        AssertColor(Blue, changed[25, 25]);
        Assert.Equal(before + 1, uploaded);
        Assert.Equal(before, afterRelease);
    }

    [SkippableFact]
    public void ATextureWithRoundedCornersKeepsItsImageInsideTheCurve()
    {
        using var session = WindowTestSession.Start(_ => null);
        using var texture = new Texture(1, 1, [0, 255, 0, 255]);

        var frame = Draw(session, r => r.DrawTexture(texture, new Rect(20, 20, 120, 120), new Rect(0, 0, 1, 1), Color.White, 40));

        // About 52 pixels from the arc's centre at (60, 60), beyond the radius of 40, so the image
        // is cut here.
        AssertColor(Background, frame[23, 23]);
        AssertColor(Green, frame[80, 80]);
        AssertColor(Green, frame[80, 21]);
    }

    [SkippableFact]
    public void ATextureThatHasNoPixelsLeftIsSkippedAndDrawingGoesOn()
    {
        using var session = WindowTestSession.Start(_ => null);
        // The texture has never been drawn when its pixels are dropped, so there is no earlier
        // upload to fall back on either.
        var gone = new Texture(1, 1, [255, 0, 0, 255], readable: false);
        gone.DropCpuCopyIfUnreadable();

        var frame = Draw(session, r =>
        {
            r.DrawTexture(gone, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.White, 10);
            r.FillRect(new Rect(100, 100, 50, 50), Green, 0);
        });

        AssertColor(Background, frame[50, 50]);
        AssertColor(Green, frame[125, 125]);
    }

    [SkippableFact]
    public void TheBlurSoftensWhatWasDrawnInsideItsRectangleOnly()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r =>
        {
            r.FillRect(new Rect(0, 0, 100, Size), Color.White, 0);
            r.FillRect(new Rect(100, 0, 100, Size), Color.Black, 0);
            // A clear tint leaves only the blur visible. Its rectangle straddles the white and
            // black halves, whose edge is at x = 100.
            r.DrawBlur(new Rect(50, 50, 100, 100), Color.Clear, 16, 0);
        });

        // Covers x from 52 to 147, just inside the blur's sides. Each pixel may be at most 0.02
        // brighter than its left neighbour, which allows for rounding but not for bands.
        var across = Enumerable.Range(52, 96).Select(x => frame[x, 100].R).ToArray();
        Assert.InRange(frame[100, 100].R, 0.3f, 0.7f);
        Assert.True(frame[92, 100].R > frame[100, 100].R && frame[100, 100].R > frame[108, 100].R);
        Assert.True(across.Zip(across.Skip(1)).All(p => p.First >= p.Second - 0.02f), "brightness falls steadily across the edge");
        AssertColor(Color.White, frame[55, 100]);
        AssertColor(Color.Black, frame[145, 100]);
        // Above the blur's top at y = 50, where the edge between the halves must still be sharp
        // from one pixel to the next.
        AssertColor(Color.White, frame[99, 40]);
        AssertColor(Color.Black, frame[100, 40]);
    }

    [SkippableFact]
    public void TheBlurTintIsLaidOverTheBlurredBackdropAndItsCornersAreRounded()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r =>
        {
            r.FillRect(new Rect(0, 0, Size, Size), Color.White, 0);
            // Over plain white the blur itself changes nothing, so only the tint shows: half red
            // over white gives (1, 0.5, 0.5). The pixel at (42, 42) lies beyond the corner's
            // radius of 30 and stays white.
            r.DrawBlur(new Rect(40, 40, 120, 120), new Color(1, 0, 0, 0.5f), 8, 30);
        });

        AssertColor(new Color(1, 0.5f, 0.5f), frame[100, 100]);
        AssertColor(Color.White, frame[42, 42]);
    }

    [SkippableFact]
    public void ABlurOverAnUnchangedBackdropIsKeptAndMadeAgainWhenWhatLiesUnderItChanges()
    {
        using var session = WindowTestSession.Start(_ => null);
        var under = Color.White;
        var elsewhere = Green;
        // Captures the two colours by reference, so assigning them between draws changes just that
        // part of the next frame.
        void Scene(RaylibRenderer r)
        {
            r.FillRect(new Rect(0, 0, 100, Size), under, 0);
            r.FillRect(new Rect(100, 0, 100, Size), Color.Black, 0);
            r.FillRect(new Rect(0, 0, 30, 30), elsewhere, 0); // far outside the blur's reach
            r.DrawBlur(new Rect(60, 80, 80, 80), Color.Clear, 8, 0);
        }

        var computed = session.Invoke(h => h.Renderer!.BlursComputed);
        var first = Draw(session, Scene);
        Draw(session, Scene);
        elsewhere = Blue;
        var third = Draw(session, Scene);
        // Three frames, one of them with a changed square elsewhere, may cost one blur in total;
        // the changed backdrop then brings it to two.
        var keptAcross = session.Invoke(h => h.Renderer!.BlursComputed) - computed;
        under = Red;
        var changed = Draw(session, Scene);
        var remade = session.Invoke(h => h.Renderer!.BlursComputed) - computed;

        Assert.Equal(1, keptAcross);
        Assert.Equal(2, remade);
        Assert.Equal(first[90, 120], third[90, 120]);
        AssertColor(Blue, third[10, 10]);
        // Ten pixels left of the edge the white backdrop gave a high green value; over red only
        // the blue and green of black and red are left, so a stale blur would fail here.
        Assert.True(changed[90, 120].G < 0.5f && changed[90, 120].R > 0.5f, $"the blur shows the new red backdrop, got {changed[90, 120]}");
    }

    [SkippableFact]
    public void HalfTransparentDrawingLeavesTheFrameOpaque()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r =>
        {
            r.FillRect(new Rect(10, 10, 100, 100), Red.WithAlpha(0.5f), 12);
            r.FillRect(new Rect(60, 60, 100, 100), Blue.WithAlpha(0.3f), 0);
        });

        // Blending alpha like a colour would give 0.5 * 0.5 + 1 * 0.5 = 0.75 under the
        // half-transparent red, and the window could then show through; the test demands exactly
        // 1.
        Assert.Equal(1f, frame[80, 80].A);
        Assert.Equal(1f, frame[30, 30].A);
        AssertColor(Color.Lerp(Background, Red, 0.5f), frame[30, 30]);
    }

    [SkippableFact]
    public void AQuarterSectorFillsFromTwelveToThreeOClock()
    {
        using var session = WindowTestSession.Start(_ => null);

        // Angles are in degrees, starting at the top and running clockwise, so 0 to 90 is the
        // upper right quarter. The probe at (140, 60) is about 57 from the centre, past the radius
        // of 50.
        var frame = Draw(session, r => r.FillCircle(100, 100, 50, Color.White, 0, 90));

        AssertColor(Color.White, frame[120, 80]);
        AssertColor(Background, frame[80, 80]);
        AssertColor(Background, frame[120, 120]);
        AssertColor(Background, frame[80, 120]);
        AssertColor(Background, frame[140, 60]); // inside the square, outside the circle
    }

    [SkippableFact]
    public void LinesAndOutlinesAreDrawnAtTheirThickness()
    {
        using var session = WindowTestSession.Start(_ => null);

        var frame = Draw(session, r =>
        {
            // A thickness of 6 around y = 20 reaches from 17 to 23, so the probe at y = 26 must be
            // clear.
            r.DrawLine(20, 20, 180, 20, 6, Color.White);
            r.StrokeRect(new Rect(40, 60, 120, 100), Green, 16, 4);
        });

        AssertColor(Color.White, frame[100, 20]);
        AssertColor(Background, frame[100, 26]);
        AssertColor(Green, frame[100, 61]);
        AssertColor(Background, frame[100, 110]);
        AssertColor(Green, frame[41, 110]);
    }

    [SkippableFact]
    public void TextIsDrawnInsideTheBoxItMeasures()
    {
        using var session = WindowTestSession.Start(_ => null);
        const string text = "Grüße, Привет, Γειά!";

        var size = session.Invoke(h => h.Renderer!.Measure(text, 18));
        var frame = Draw(session, r => r.DrawText(text, 10, 30, 18, Color.White));

        var inked = Ink(frame, 0, 0, Size, Size);
        Assert.NotEmpty(inked);
        // One pixel of slack on each side allows for smoothed edges. The last check sets the lower
        // bound, so a measured width far larger than the ink fails too.
        Assert.True(inked.Min(p => p.X) >= 9 && inked.Max(p => p.X) <= 10 + size.X + 1, "ink stays within the measured width");
        Assert.True(inked.Min(p => p.Y) >= 29 && inked.Max(p => p.Y) <= 30 + size.Y + 1, "ink stays within the measured height");
        Assert.True(inked.Max(p => p.X) > 10 + (size.X * 0.9f), "the measured width is used");
    }

    [SkippableFact]
    public void TheTextFontHasTheLettersOfEuropeanLanguages()
    {
        using var session = WindowTestSession.Start(_ => null);
        var renderer = session.Renderer;
        // Comes before the glyph checks, which would fail with the built-in font for a reason that
        // is not the renderer's doing.
        Skip.If(renderer.FontPath is null, "No TrueType font on this machine (install fonts-dejavu-core); the built-in font lacks these letters by design.");

        Assert.All("éőșΩЖ“—…€✓", c => Assert.True(session.Invoke(_ => renderer.HasGlyph(c)), $"missing {c}"));
        var wide = session.Invoke(_ => renderer.Measure("Ж", 40).X);
        var narrow = session.Invoke(_ => renderer.Measure("i", 40).X);
        Assert.True(wide > narrow * 2, "glyphs have their own widths");
    }

    [SkippableFact]
    public void ACharacterNoInstalledFaceHasIsDrawnAsAnOutlinedBoxNotAQuestionMark()
    {
        using var session = WindowTestSession.Start(_ => null);

        // A Brahmi letter: no face the app installs has it.
        var box = Ink(Draw(session, r => r.DrawText("\U00011013", 10, 10, 40, Color.White)), 0, 0, Size, Size);
        var question = Ink(Draw(session, r => r.DrawText("?", 10, 10, 40, Color.White)), 0, 0, Size, Size);

        Assert.NotEmpty(box);
        var (left, right, top, bottom) = (box.Min(p => p.X), box.Max(p => p.X), box.Min(p => p.Y), box.Max(p => p.Y));
        // Differences of the outermost inked pixels, so the real extent is one more, as the
        // message prints it.
        Assert.True(right - left >= 12 && bottom - top >= 20, $"a box about a letter big, got {right - left + 1}x{bottom - top + 1}");
        Assert.DoesNotContain(((left + right) / 2, (top + bottom) / 2), box); // hollow
        Assert.Contains((left, (top + bottom) / 2), box);
        Assert.Contains(((left + right) / 2, top), box);
        // Ink lists pixels row by row, so two equal shapes at the same place would give equal
        // lists.
        Assert.NotEqual(question, box);
    }

    [SkippableFact]
    public void AFontFileThatDoesNotLoadFallsBackToTheBuiltInFontWithAWarning()
    {
        using var session = WindowTestSession.Start(_ => null);
        var broken = Path.Combine(Path.GetTempPath(), "glimra-broken-font.ttf");
        File.WriteAllText(broken, "not a font");

        // The second renderer lives and dies within one call on the session. The log capture is
        // opened first to catch a warning from the constructor, and the results are read before
        // both are disposed.
        var (path, warned, width, frame) = session.Invoke(_ =>
        {
            using var capture = Glimra.Engine.Logging.Log.Capture();
            using var fallback = new RaylibRenderer(broken);
            var measured = fallback.Measure("Hello", 30).X;
            fallback.BeginFrame(Size, Size, Background);
            fallback.DrawText("Hello", 10, 10, 30, Color.White);
            fallback.EndFrame();
            return (fallback.FontPath, capture.Contains(Glimra.Engine.Logging.LogLevel.Warning, "built-in font"), measured, fallback.Capture());
        });

        Assert.Null(path);
        Assert.True(warned);
        Assert.True(width > 30);
        Assert.NotEmpty(Ink(frame, 0, 0, Size, Size));
    }

    [SkippableFact]
    public void MeasuredWidthGrowsWithTheFontSize()
    {
        using var session = WindowTestSession.Start(_ => null);

        var small = session.Invoke(h => h.Renderer!.Measure("Generate picture", 18));
        var large = session.Invoke(h => h.Renderer!.Measure("Generate picture", 54));

        // 54 / 18 = 3. Widths get some leeway around that, while the height must match it to two
        // decimals.
        Assert.InRange(large.X / small.X, 2.8f, 3.2f);
        Assert.Equal(3f, large.Y / small.Y, 2);
        // The height measured at 18, scaled to 30, must fit within a line, or stacked lines would
        // overlap.
        Assert.True(session.Invoke(h => h.Renderer!.LineHeight(30)) >= small.Y * 30 / 18);
    }

    [SkippableFact]
    public void AScreenshotIsAnOpaquePngOfTheWindow()
    {
        using var session = WindowTestSession.Start(_ => null);
        session.RunFrames(2);

        var path = session.Screenshot("renderer-empty-window");

        var decoded = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.True(decoded.Succeeded, decoded.Error);
        // The size of the window when a session is started without options.
        Assert.Equal(450, decoded.Texture!.Width);
        Assert.Equal(900, decoded.Texture.Height);
    }

    /// <summary>
    /// Runs one complete frame and captures it after EndFrame, all within one Invoke, so the host
    /// draws nothing in between.
    /// </summary>
    private static FrameCapture Draw(WindowTestSession session, Action<RaylibRenderer> draw) => session.Invoke(host =>
    {
        var renderer = host.Renderer!;
        renderer.BeginFrame(Size, Size, Background);
        draw(renderer);
        renderer.EndFrame();
        return renderer.Capture();
    });

    /// <summary>
    /// Returns the lit pixels in row order; x1 and y1 are excluded. It looks at green alone: the
    /// background's is about 0.09, so a pixel counts from about 0.19 upwards. White text qualifies,
    /// pure red or blue would not.
    /// </summary>
    private static List<(int X, int Y)> Ink(FrameCapture frame, int x0, int y0, int x1, int y1)
    {
        var inked = new List<(int, int)>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (frame[x, y].G - Background.G > 0.1f)
                    inked.Add((x, y));
            }
        }

        return inked;
    }

    /// <summary>
    /// The tolerance of 0.04 is about 10 steps of 255 and applies to each channel separately. Alpha
    /// is not compared, so a test that cares about it must check it itself.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 0.04f)
    {
        var close = MathF.Abs(expected.R - actual.R) <= tolerance
            && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
