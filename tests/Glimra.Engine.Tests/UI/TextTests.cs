/*
 * Checks how Text breaks, cuts, aligns, measures and redraws its lines; the headless font metrics
 * let expected results follow from counting characters. Label puts a Text of a given size on the
 * fixture's canvas, and Lines reads the laid-out lines back. Wrapping and cutting show without
 * running a frame, whereas alignment and caching are judged by what the recording renderer
 * received, so those tests call RunFrames first.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class TextTests
{
    // Font size 10 with the headless metrics: 5.5 units a character, 12 a line.
    private static Text Label(UiFixture ui, string value, float width, float height, TextOverflow overflow = TextOverflow.Overflow, bool wrap = true)
    {
        var node = new Node("label", ui.Canvas.Node);
        // Zero anchors and pivot put the box's lower-left corner on the canvas's, and with both
        // anchors at one point SizeDelta is the full size.
        node.RectTransform.AnchorMin = node.RectTransform.AnchorMax = node.RectTransform.Pivot = Vector2.Zero;
        node.RectTransform.SizeDelta = new Vector2(width, height);
        var text = node.AddComponent<Text>();
        text.FontSize = 10;
        text.Overflow = overflow;
        text.WordWrap = wrap;
        text.Value = value;
        return text;
    }

    private static string[] Lines(Text text) => Enumerable.Range(0, text.LineCount).Select(text.GetLine).ToArray();

    /// <summary>
    /// A width of 55 holds 10 characters and 66 holds 12, so the 11 characters of "hello world"
    /// split in the first row and stay whole in the second.
    /// </summary>
    [Theory]
    [InlineData("hello world", 55, new[] { "hello", "world" })]
    [InlineData("hello world", 66, new[] { "hello world" })]
    [InlineData("abcdefghijklmnop", 55, new[] { "abcdefghij", "klmnop" })] // a word wider than the box breaks
    [InlineData("one two\nthree", 1000, new[] { "one two", "three" })]
    [InlineData("a b c d e f", 22, new[] { "a b", "c d", "e f" })]
    public void WrapsAtSpacesWithinTheWidth(string value, float width, string[] expected)
    {
        using var ui = new UiFixture();
        Assert.Equal(expected, Lines(Label(ui, value, width, 1000)));
    }

    /// <summary>
    /// The box is 11 characters wide and two lines high. The ellipsis takes a character's width, so
    /// "three four" plus the mark fills it exactly.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Overflow, true, new[] { "one two", "three four", "five six" })]
    [InlineData(TextOverflow.Truncate, true, new[] { "one two", "three four" })]
    [InlineData(TextOverflow.Ellipsis, true, new[] { "one two", "three four\u2026" })]
    [InlineData(TextOverflow.Ellipsis, false, new[] { "one two th\u2026" })]
    public void LinesThatDoNotFitAreCutAndMarked(TextOverflow overflow, bool wrap, string[] expected)
    {
        using var ui = new UiFixture();
        var text = Label(ui, "one two three four five six", 60.5f, 24, overflow, wrap);

        Assert.Equal(expected, Lines(text));
        Assert.Equal(overflow != TextOverflow.Overflow, text.IsTruncated || !wrap);
    }

    /// <summary>
    /// "ab" is 11 wide and 12 high in a 100 by 50 box, so centring gives (100 - 11) / 2 = 44.5 and
    /// (50 + 12) / 2 = 31, measured up from the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 50)]
    [InlineData(TextAnchor.MiddleCenter, 44.5f, 31)]
    [InlineData(TextAnchor.LowerRight, 89, 12)]
    public void AlignmentPlacesTheLinesInTheBox(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiFixture();
        var text = Label(ui, "ab", 100, 50);
        text.Alignment = alignment;

        ui.Host.RunFrames(1);

        var drawn = ui.Renderer.OfKind(DrawCallKind.Text).Single();
        Assert.Equal(new Rect(left, 1920 - top, 0, 0), drawn.Rect);
        Assert.Equal(10, drawn.Size);
    }

    [Fact]
    public void PreferredSizeIsTheWidestParagraphAndTheHeightOfEveryLine()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "abcd\nab cd ef", 33, 12, TextOverflow.Truncate);
        text.LineSpacing = 1.5f;

        // Preferred width ignores wrapping: "ab cd ef" counts as 8 characters though the box holds
        // 6. Height follows the wrap, at 12 * 1.5 = 18 a line.
        Assert.Equal(8 * 5.5f, text.PreferredWidth, 3);
        Assert.Equal(3 * 18, text.PreferredHeight, 3); // "abcd", "ab cd", "ef"; the box shows one
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void ASteadyTextDrawsTheSameCachedLinesEveryFrame()
    {
        using var ui = new UiFixture();
        Label(ui, "first line second line", 66, 100);
        ui.Host.RunFrames(1);
        var before = ui.Renderer.OfKind(DrawCallKind.Text).Select(c => c.Text).ToList();

        ui.Host.RunFrames(1);
        var after = ui.Renderer.OfKind(DrawCallKind.Text).Select(c => c.Text).ToList();

        Assert.Equal(["first line", "second line"], after);
        // Same compares references, so equal text rebuilt for the second frame would fail.
        Assert.All(before.Zip(after), pair => Assert.Same(pair.First, pair.Second));
    }
}
