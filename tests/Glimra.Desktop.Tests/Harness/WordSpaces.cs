/*
 * Checks rendered text for word spaces that ink has closed up, working from real pixels and not
 * from layout numbers. Collapsed runs on the host's main thread, walks the active text components
 * under a node and works out the pixel size of each. Check then redraws each line alone in a frame
 * of its own, captures it and looks inside every single space for a column without ink. Findings
 * gather in one shared list, while the returned counts tell whether anything was examined.
 */
using Glimra.Desktop.Rendering;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// Draws every line of the texts shown under a node by itself, at the pixel size the window draws it,
/// and finds the word spaces in which no column of pixels is inked: spaces that look collapsed.
/// </summary>
internal static class WordSpaces
{
    private const int Margin = 10;
    private static readonly Color Background = Color.FromHex("#15161C");

    /// <summary>"word word" for each collapsed space, with the text's pixel size.</summary>
    public static List<string> Collapsed(WindowTestSession session, Node root) => session.Invoke(host =>
    {
        var renderer = host.Renderer!;
        var collapsed = new List<string>();
        var checkedSpaces = 0;
        foreach (var text in root.SelfAndDescendants().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>()).OfType<Text>())
        {
            var local = text.RectTransform.Rect;
            if (local.Width <= 0)
                continue;
            // Scales the font size by the text's on-screen width over its local width: size 20 in
            // a rect 100 wide that covers 150 pixels gives 30. The zero-width skip above keeps
            // this from dividing by zero.
            var pixels = text.FontSize * host.Ui.ScreenRect(text.RectTransform).Width / local.Width;
            for (var i = 0; i < text.LineCount; i++)
                checkedSpaces += Check(renderer, text.GetLine(i), pixels, collapsed);
        }

        // A caller that expects an empty list would otherwise pass when no text was examined, so
        // this case adds an entry too.
        if (checkedSpaces == 0)
            collapsed.Add("no word space found to check");
        return collapsed;
    });

    private static int Check(RaylibRenderer renderer, string line, float pixels, List<string> collapsed)
    {
        if (!line.Contains(' ', StringComparison.Ordinal))
            return 0;
        var width = (int)MathF.Ceiling(renderer.Measure(line, pixels).X) + (2 * Margin);
        var height = (int)MathF.Ceiling(renderer.LineHeight(pixels)) + (2 * Margin);
        renderer.BeginFrame(width, height, Background);
        renderer.DrawText(line, Margin, Margin, pixels, Color.White);
        renderer.EndFrame();
        var frame = renderer.Capture();

        var advances = new float[line.Length];
        var stops = new bool[line.Length];
        renderer.Shape(line, pixels, false, advances, stops);
        // The pen starts where DrawText put the line. Its advance sits in the loop header, so
        // characters skipped by continue still move it.
        var pen = (float)Margin;
        var spaces = 0;
        for (var i = 0; i < line.Length; pen += advances[i], i++)
        {
            // Only a lone space between two other characters counts; leading, trailing and doubled
            // spaces are passed over.
            if (line[i] != ' ' || i == 0 || i == line.Length - 1 || line[i - 1] == ' ' || line[i + 1] == ' ')
                continue;
            spaces++;
            var blank = false;
            // One clear column from top to bottom is enough, and the search stops there. Green
            // stands in for brightness, as the text is white on a dark background.
            for (var x = (int)MathF.Floor(pen); x < (int)MathF.Ceiling(pen + advances[i]) && !blank; x++)
                blank = Enumerable.Range(0, height).All(y => frame[x, y].G - Background.G < 0.2f);
            if (!blank)
            {
                // Cuts out the two words around the space: in "a bc d" with i = 1, before is 0 and
                // after is 4, giving "a bc".
                var before = line.LastIndexOf(' ', i - 1) + 1;
                var after = line.IndexOf(' ', i + 1) is var end and >= 0 ? end : line.Length;
                collapsed.Add($"\"{line[before..after]}\" at {pixels:0.#} px");
            }
        }

        return spaces;
    }
}
