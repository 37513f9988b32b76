/*
 * Drives the showcase scene in a real window and checks what a user would see. Each test starts
 * its own session with ShowcaseScene.Setup, runs a few frames so that the scene is up, sends
 * input, and then looks at the result in one of two ways: scene state read inside session.Invoke,
 * or pixels taken from a captured frame. Animated or scrolling state needs frames to pass between
 * the input and the check, so tests either run a fixed number of frames or use RunUntil with a
 * condition on the scroll velocity. Nodes are found by name, so renaming one in the scene breaks
 * the tests that look it up.
 */
using System.Numerics;
using Glimra.Desktop.Showcase;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Input;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Tests;

/// <summary>The showcase in the real window, used the way a person would: click, hover, type, drag, scroll.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests
{
    [SkippableFact]
    public void TheShowcaseDrawsEveryWidgetInTheAppSLook()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(30);

        session.Screenshot("showcase");
        var frame = session.Capture();

        // The sample lies 120 pixels left of the button's centre, and the check is a loose range
        // per channel instead of one exact colour.
        var generate = Pixel(session, frame, "GenerateButton", new Vector2(-120, 0));
        Assert.True(generate.R > 0.35f && generate.B > 0.55f && generate.G < 0.4f, $"the primary button is violet-pink, got {generate}");
        var cancel = Pixel(session, frame, "CancelButton", new Vector2(-40, 0));
        AssertNear(Color.FromHex("#2E3240"), cancel);
        // Column 2, row 450 is at the left edge, halfway down a window 900 high, where only the
        // page background is expected.
        AssertNear(Color.FromHex("#15161C"), frame[2, 450]);
        // Both state buttons are sampled at the same offset from their own centres, so the
        // comparison is between like points. It is relative: the disabled one only has to be lower
        // in red and in blue.
        var disabled = Pixel(session, frame, "DisabledState", new Vector2(-30, 0));
        var normal = Pixel(session, frame, "NormalState", new Vector2(-30, 0));
        Assert.True(disabled.R < normal.R && disabled.B < normal.B, "the disabled button is faded");
    }

    /// <summary>
    /// Two clicks on one button and one on the other give different counts, so swapped handlers or
    /// a click counted twice would show in the text.
    /// </summary>
    [SkippableFact]
    public void ClickingThePrimaryButtonRunsItsHandler()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(2);

        session.Click(Find(session, "GenerateButton"));
        session.Click(Find(session, "GenerateButton"));
        session.Click(Find(session, "CancelButton"));

        Assert.Equal("Generate pressed 2×, Cancel pressed 1×", session.Invoke(h => WindowTestSession.FindIn(h, "ClickCount").GetComponentInChildren<Text>()!.Value));
    }

    [SkippableFact]
    public void ADisabledButtonIgnoresClicks()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        var disabled = session.Invoke(h => WindowTestSession.FindIn(h, "DisabledState").GetComponent<Button>()!);
        var clicks = 0;
        // The test's own handler is added to the disabled button, so the zero at the end speaks
        // for OnClick itself and not for some effect in the scene.
        session.Invoke(_ => disabled.OnClick += () => clicks++);
        session.RunFrames(2);

        session.Click(disabled.Node);

        Assert.Equal(0, session.Invoke(_ => clicks));
    }

    [SkippableFact]
    public void ThePointerOverAButtonTintsItAndHoldingItDownTintsItMore()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        var cancel = Find(session, "CancelButton");
        // All three captures read this one pixel, 40 left of the centre, so only the button's tint
        // can account for a difference between them.
        var point = session.CenterOf(cancel) + new Vector2(-40, 0);
        session.RunFrames(2);
        var normal = session.Capture()[(int)point.X, (int)point.Y];

        session.Hover(point);
        session.RunFrames(1);
        var hovered = session.Capture()[(int)point.X, (int)point.Y];
        // Press comes without a release, which session.Click would not allow: the button has to be
        // still down when the next frame is captured.
        session.Invoke(h =>
        {
            h.Input.Press(point);
        });
        session.RunFrames(1);
        var pressed = session.Capture()[(int)point.X, (int)point.Y];
        session.Screenshot("showcase-button-held");
        session.Invoke(h =>
        {
            h.Input.Release(point);
        });

        // The pointer has not moved since the press, so the button still counts as hovered after
        // the release.
        Assert.True(session.Invoke(_ => cancel.GetComponent<Button>()!.IsHovered));
        // Blue is the largest channel of the button's normal #2E3240 (64 against 46 and 50), which
        // leaves the most room to see each state darker than the one before.
        Assert.True(normal.B > hovered.B && hovered.B > pressed.B, $"normal {normal}, hovered {hovered}, pressed {pressed}");
    }

    [SkippableFact]
    public void TypingIntoTheFieldEditsItsTextAndTheClipboardWorksBothWays()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        var field = session.Invoke(h => WindowTestSession.FindIn(h, "PromptField").GetComponent<InputField>()!);
        session.RunFrames(2);

        // The click gives the field the focus; the typing and key presses that follow name no
        // target and rely on it.
        session.Click(field.Node);
        session.Type("Neon city at dusk!");
        // Backspace takes off the exclamation mark, so the expected text shows that both typing
        // and deleting worked.
        session.PressKey(Key.Backspace);
        session.RunFrames(2);
        session.Screenshot("showcase-typing");
        var typed = session.Invoke(_ => field.Text);
        // Control+A selects the whole text first, as Control+C copies the selection.
        session.PressKey(Key.A, control: true);
        session.PressKey(Key.C, control: true);
        var copied = session.Invoke(h => h.Ui.Clipboard.GetText());
        // New clipboard text is set from outside the field, so the paste cannot pass by returning
        // what was just copied. Its accents, dash and curly quotes also check characters beyond
        // ASCII.
        session.Invoke(h => h.Ui.Clipboard.SetText("Ünïcode — “quoted”"));
        // End drops the selection and puts the caret after the last character. Without it the
        // paste would replace the selected text instead of being added to it.
        session.PressKey(Key.End);
        session.PressKey(Key.V, control: true);

        Assert.Equal("Neon city at dusk", typed);
        Assert.True(session.Invoke(_ => field.IsFocused));
        Assert.Equal("Neon city at dusk", copied);
        Assert.Equal("Neon city at duskÜnïcode — “quoted”", session.Invoke(_ => field.Text));
    }

    [SkippableFact]
    public void DraggingTheStyleListScrollsItWithinItsClip()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(2);
        var list = Find(session, "StylesList");
        var content = Find(session, "StylesContent").RectTransform;
        var start = session.Invoke(_ => content.AnchoredPosition.X);
        // Starting 120 right of the centre lets the drag of 240 end 120 left of it, so the path is
        // centred on the list.
        var from = session.CenterOf(list) + new Vector2(120, 0);

        session.Drag(from, from - new Vector2(240, 0), steps: 12);
        // The list can go on moving after the drag ends, so its position is read only once the
        // speed has fallen below 1.
        session.RunUntil(_ => list.GetComponent<ScrollRect>()!.Velocity.Length() < 1);
        var dragged = session.Invoke(_ => content.AnchoredPosition.X);
        session.Screenshot("showcase-scrolled");

        // The pointer travels 240 and the content must follow by more than 200, which leaves some
        // slack for a drag that does not move it one to one.
        Assert.True(dragged < start - 200, $"the content moved left with the pointer: {start} → {dragged}");
        var clip = session.Invoke(h => h.Ui.ScreenRect(list.RectTransform));
        var frame = session.Capture();
        // Three pixels above the list's top edge the page background must show; a card drawn
        // outside the clip would change this pixel.
        var above = frame[(int)clip.Center.X, (int)clip.Y - 3];
        AssertNear(Color.FromHex("#15161C"), above); // the cards stay inside the list's row
    }

    [SkippableFact]
    public void TheWheelScrollsTheStyleListAndItStopsAtTheEnd()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(2);
        var list = Find(session, "StylesList");
        var scroll = session.Invoke(_ => list.GetComponent<ScrollRect>()!);
        var point = session.CenterOf(list);

        // Forty notches are meant to be more than the list needs, so that the later ones push
        // against its end.
        for (var i = 0; i < 40; i++)
            session.Wheel(point, -1);
        // Slow movement alone is not enough, since the list is also slow before it starts; the
        // position must be within 0.01 of 1, the end, as well.
        session.RunUntil(_ => scroll.Velocity.Length() < 1 && Math.Abs(scroll.HorizontalNormalizedPosition - 1) < 0.01f);

        var viewport = session.Invoke(_ => list.RectTransform.WorldRect);
        var content = session.Invoke(h => WindowTestSession.FindIn(h, "StylesContent").RectTransform.WorldRect);
        // Equal right edges, to one decimal place, mean the content neither stopped short of the
        // end nor went past it.
        Assert.Equal(viewport.XMax, content.XMax, 1);
        session.Screenshot("showcase-scrolled-to-end");
    }

    [SkippableFact]
    public void InAWindowTooShortForThePageTheWheelBringsItsEndIntoView()
    {
        // A window 800 high is shorter than the page, so there is something to scroll; the first
        // assertion below confirms it.
        using var session = WindowTestSession.Start(ShowcaseScene.Setup, new Hosting.DesktopOptions { Window = new(600, 800) });
        session.RunFrames(2);
        var backdrop = Find(session, "Backdrop").RectTransform;
        var before = session.Invoke(h => h.Ui.ScreenRect(backdrop));
        var title = session.CenterOf(Find(session, "Title"));

        for (var i = 0; i < 12; i++)
            session.Wheel(title, -1);
        session.RunUntil(h => WindowTestSession.FindIn(h, "PageViewport").GetComponent<ScrollRect>()!.Velocity.Length() < 1);
        var after = session.Invoke(h => h.Ui.ScreenRect(backdrop));
        session.Screenshot("showcase-600x800-scrolled");

        Assert.True(before.YMax > 800, "the page starts taller than the window");
        // Screen Y grows downwards, so a bottom edge between 600 and 800 is inside the window and
        // in its lowest quarter: the end is in view and the page has not been scrolled far beyond
        // it.
        Assert.InRange(after.YMax, 600, 800);
    }

    [SkippableFact]
    public void TheLoopingTweensKeepMoving()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        var sweep = session.Invoke(h => WindowTestSession.FindIn(h, "Spinner").Find("Sweep")!.GetComponent<Image>()!);
        var dot = Find(session, "PulsingDot").RectTransform;
        session.RunFrames(5);

        // Twelve samples, ten frames apart, must hold more than six different fills. Some may
        // repeat, but a tween that ran once and stopped would soon give the same value every time.
        var samples = new List<(float Fill, float Scale)>();
        for (var i = 0; i < 12; i++)
        {
            session.RunFrames(10);
            samples.Add(session.Invoke(_ => (sweep.FillAmount, dot.LocalScale.X)));
        }

        Assert.True(samples.Select(s => s.Fill).Distinct().Count() > 6, "the spinner sweeps");
        // Values on both sides of 1.3 are needed, so a dot resting at either size fails.
        Assert.True(samples.Max(s => s.Scale) > 1.3f && samples.Min(s => s.Scale) < 1.3f, "the dot pulses");
    }

    [SkippableFact]
    public void TheComponentAnimationsKeepMovingAndAPressAloneReplaysTheSlideIn()
    {
        using var session = WindowTestSession.Start(ShowcaseScene.Setup);
        session.RunFrames(2);
        // The page is scrolled before the replay button's position is read below; scrolling later
        // would leave that point stale and the press would miss.
        session.Invoke(h => WindowTestSession.FindIn(h, "PageViewport").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0);
        var fade = session.Invoke(h => WindowTestSession.FindIn(h, "FadeSample").GetComponent<CanvasGroup>()!);
        var offset = Find(session, "OffsetSample").RectTransform;
        var scale = Find(session, "ScaleSample").RectTransform;
        var image = session.Invoke(h => WindowTestSession.FindIn(h, "SlideInImage").GetComponent<Image>()!);
        // At 60 frames a second, 45 frames last 0.75 s, longer than the slide-in's 0.5 s. The
        // sampling below adds 60 more frames before the settled alpha is read.
        session.RunFrames(45);
        session.Screenshot("showcase-motion");

        var samples = new List<(float Alpha, float X, float Scale)>();
        for (var i = 0; i < 12; i++)
        {
            session.RunFrames(5);
            samples.Add(session.Invoke(_ => (fade.Alpha, offset.AnchoredPosition.X, scale.LocalScale.X)));
        }

        var settled = session.Invoke(_ => image.Color.A);
        var button = session.CenterOf(Find(session, "ReplayButton"));
        // The press and the release are sent apart, with one frame and one reading between them,
        // to tell a replay that starts on the press from one that waits for the full click.
        session.Invoke(h =>
        {
            h.Input.Press(button);
        });
        session.RunFrames(1);
        var whileHeld = session.Invoke(_ => image.Color.A);
        session.Invoke(h =>
        {
            h.Input.Release(button);
        });
        // The replay gets time to finish, so the last check shows that it ends fully opaque again
        // and that the release did not leave it halfway.
        session.RunFrames(45);

        Assert.True(samples.Select(s => s.Alpha).Distinct().Count() > 6 && samples.Min(s => s.Alpha) < 0.9f, "the fade sample fades");
        Assert.True(samples.Select(s => s.X).Distinct().Count() > 6 && samples.Min(s => s.X) < -10, "the offset sample slides");
        Assert.True(samples.Select(s => s.Scale).Distinct().Count() > 6 && samples.Min(s => s.Scale) < 0.9f, "the scale sample grows and shrinks");
        Assert.Equal(1, settled, 0.01f);
        // A frame moves a tween at most MaxDeltaTime (1/3 s), so however late the frame, a slide-in of 0.5 s
        // that started over on the press is at most 0.89 in (out-quad) before any release; one that did not is at 1.
        Assert.True(whileHeld < 0.9f, $"the slide-in starts over on the press, before any release: alpha {whileHeld}");
        Assert.Equal(1, session.Invoke(_ => image.Color.A), 0.01f);
    }

    private static Node Find(WindowTestSession session, string name) => session.Find(name);

    /// <summary>
    /// Reads the captured pixel at a node's centre plus an offset, with the fractions cut off. The
    /// centre is looked up now, not when the frame was captured, so the node must not have moved in
    /// between.
    /// </summary>
    private static Color Pixel(WindowTestSession session, Rendering.FrameCapture frame, string node, Vector2 offset = default)
    {
        var point = session.CenterOf(Find(session, node)) + offset;
        return frame[(int)point.X, (int)point.Y];
    }

    /// <summary>
    /// Compares red, green and blue, each within 0.04, which is about 10 steps of 255; alpha is
    /// left out. The two colours used here stay distinct: #2E3240 and #15161C differ in red by 46 -
    /// 21 = 25 steps, or about 0.098.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        var close = MathF.Abs(expected.R - actual.R) < 0.04f && MathF.Abs(expected.G - actual.G) < 0.04f && MathF.Abs(expected.B - actual.B) < 0.04f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
