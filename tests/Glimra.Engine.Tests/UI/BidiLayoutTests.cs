using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Engine.Tests.UI;

/// <summary>Lines mixing right-to-left and left-to-right text, with the headless metrics: 5.5 units a character at size 10.</summary>
public class BidiLayoutTests
{
    // "ab", Hebrew alef-bet-gimel, "12", "cd": index 0 a, 3-5 the Hebrew letters, 7-8 the digits, 10 c.
    private const string kMixed = "ab \u05D0\u05D1\u05D2 12 cd";

    private static Text Label(UiFixture ui, string value, float width = 100)
    {
        var node = new Node("label", ui.Canvas.Node);
        node.RectTransform.AnchorMin = node.RectTransform.AnchorMax = node.RectTransform.Pivot = Vector2.Zero;
        node.RectTransform.SizeDelta = new Vector2(width, 50);
        var text = node.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = value;
        return text;
    }

    private static List<(int Start, int Length, bool RightToLeft)> VisualRuns(string value, out bool rtl, out byte[] levels)
    {
        levels = new byte[value.Length];
        rtl = Bidi.ResolveLevels(value, levels);
        var runs = new List<(int Start, int Length, bool RightToLeft)>();
        Bidi.VisualRuns(value, levels.ToArray(), rtl, runs);
        return runs;
    }

    [Fact]
    public void AHebrewWordWithANumberInALatinLineIsReversedWithItsDigitsLeftToRight()
    {
        var runs = VisualRuns(kMixed, out var rtl, out var levels);

        Assert.False(rtl);
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2, 2, 0, 0, 0], levels);
        // On screen: "ab ", "12", then the Hebrew word with the space before the digits on its left, then " cd".
        Assert.Equal([(0, 3, false), (7, 2, false), (3, 4, true), (9, 3, false)], runs);
    }

    [Fact]
    public void ArabicDigitsAfterArabicLettersStayInTextOrderInsideTheReversedLine()
    {
        // Arabic "year" then two Arabic-Indic digits: the digits read left to right at the left end.
        var runs = VisualRuns("\u0633\u0646\u0629 \u0661\u0662", out var rtl, out _);

        Assert.True(rtl);
        Assert.Equal([(4, 2, false), (0, 4, true)], runs);
    }

    [Fact]
    public void ANumberAfterALatinWordInAnArabicParagraphJoinsTheLatinRun()
    {
        // Arabic, then "with 3 boats, 2027": the digits follow a Latin letter, so they read with the Latin words.
        const string value = "\u0645\u0646\u0627\u0631\u0629 with 3 boats, 2027";
        var runs = VisualRuns(value, out var rtl, out _);

        Assert.True(rtl);
        Assert.Equal([(6, value.Length - 6, false), (0, 6, true)], runs);
    }

    [Fact]
    public void TheCaretSitsAtTheLeadingEdgeOfTheCharacterAfterItInThatCharactersDirection()
    {
        using var ui = new UiFixture();
        var text = Label(ui, kMixed);

        var xs = Enumerable.Range(0, kMixed.Length + 1).Select(i => text.CaretPosition(i).X).ToArray();

        Assert.Equal([0, 5.5f, 11, 49.5f, 44, 38.5f, 33, 16.5f, 22, 49.5f, 55, 60.5f, 66], xs);
    }

    [Fact]
    public void RightArrowMovesTheCaretRightOnScreenAcrossTheHebrewWordBackwardsInTheText()
    {
        using var ui = new UiFixture();
        var text = Label(ui, kMixed);

        var visited = new List<int>();
        for (var at = 0; at < kMixed.Length && visited.Count < 20;)
            visited.Add(at = text.VisualNeighbour(at, +1));

        Assert.Equal([1, 2, 7, 8, 6, 5, 4, 3, 9, 10, 11, 12], visited);
        var xs = visited.Select(i => text.CaretPosition(i).X).ToList();
        Assert.Equal(xs.Order(), xs);
        Assert.Equal(11, text.VisualNeighbour(12, -1));
        Assert.Equal(9, text.VisualNeighbour(10, -1));
        Assert.Equal(4, text.VisualNeighbour(3, -1));
    }

    [Fact]
    public void ASelectionAcrossDirectionsCoversEachPieceWhereItIsDrawn()
    {
        using var ui = new UiFixture();
        var text = Label(ui, kMixed);
        var rects = new List<Rect>();

        // "b", the space and the alef: "b " on the left, the alef at the right end of the Hebrew word.
        text.SelectionRects(1, 4, rects);

        Assert.Equal([(5.5f, 16.5f), (44f, 49.5f)], rects.Select(r => (r.X, r.XMax)).ToArray());
    }

    [Theory]
    [InlineData("\u05E9\u05DC\u05D5\u05DD world", true)]
    [InlineData("\u0645\u0631\u062D\u0628\u0627 123", true)]
    [InlineData("(\u05D0)", true)]
    [InlineData("hello \u05E9\u05DC\u05D5\u05DD", false)]
    [InlineData("123 \u05D0", true)]
    public void AParagraphWhoseFirstStrongCharacterIsRightToLeftAlignsRight(string value, bool right)
    {
        using var ui = new UiFixture();
        var text = Label(ui, value);
        var rects = new List<Rect>();

        text.SelectionRects(0, value.Length, rects);

        Assert.Equal(value.Length * 5.5f, rects.Sum(r => r.Width), 3);
        Assert.Equal(right ? (100 - (value.Length * 5.5f), 100f) : (0f, value.Length * 5.5f), (rects.Min(r => r.X), rects.Max(r => r.XMax)));
    }

    [Fact]
    public void ALineBrokenInsideARightToLeftParagraphKeepsEachLinesOwnOrder()
    {
        using var ui = new UiFixture();
        // Two Hebrew words of 4 letters in a box 6 characters wide: one word a line, each aligned right.
        var text = Label(ui, "\u05D0\u05D1\u05D2\u05D3 \u05D4\u05D5\u05D6\u05D7", width: 33);

        Assert.Equal(2, text.LineCount);
        Assert.Equal(33, text.CaretPosition(0).X, 3);
        Assert.Equal(33, text.CaretPosition(5).X, 3);
        Assert.Equal(33 - 22, text.CaretPosition(9).X, 3);
    }

    [Fact]
    public void EmojiAndABrokenSurrogateLayOutWithTheCaretNeverInsideAPair()
    {
        using var ui = new UiFixture();
        const string value = "a\U0001F409 \uD800b \u05D0\U0001F30A";
        var text = Label(ui, value);

        var stops = new List<int>();
        for (var at = 0; at < value.Length && stops.Count <= value.Length;)
            stops.Add(at = text.VisualNeighbour(at, +1));

        Assert.DoesNotContain(2, stops); // inside the dragon's surrogate pair
        Assert.DoesNotContain(value.Length - 1, stops); // inside the wave's
        Assert.Contains(5, stops); // after the lone surrogate
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void ACutRightToLeftLineIsDrawnRightAlignedWithItsEllipsisAtTheLeft()
    {
        using var ui = new UiFixture();
        // Ten Hebrew letters, a space and "ab" in a box nine characters wide, on one line.
        var text = Label(ui, "\u05D0\u05D1\u05D2\u05D3\u05D4\u05D5\u05D6\u05D7\u05D8\u05D9 ab", width: 49.5f);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;

        ui.Host.RunFrames(1);

        var runs = ui.Renderer.OfKind(Glimra.Engine.UI.Rendering.DrawCallKind.Text).OrderBy(c => c.Rect.X).ToList();
        Assert.Equal("\u05D0\u05D1\u05D2\u05D3\u05D4\u05D5\u05D6\u05D7\u2026", text.GetLine(0));
        Assert.Equal([("\u05D0\u05D1\u05D2\u05D3\u05D4\u05D5\u05D6\u05D7\u2026", 0f, true)], runs.Select(c => (c.Text, c.Rect.X, c.RightToLeft)).ToArray());
    }

    [Fact]
    public void EachRunIsDrawnInItsDirectionWhereTheLineOrdersIt()
    {
        using var ui = new UiFixture();
        Label(ui, kMixed);

        ui.Host.RunFrames(1);

        var runs = ui.Renderer.OfKind(Glimra.Engine.UI.Rendering.DrawCallKind.Text).Select(c => (c.Text, c.Rect.X, c.RightToLeft)).ToArray();
        Assert.Equal([("ab ", 0f, false), ("12", 16.5f, false), ("\u05D0\u05D1\u05D2 ", 27.5f, true), (" cd", 49.5f, false)], runs);
    }
}
