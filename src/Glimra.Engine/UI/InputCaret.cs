/*
 * Paints nothing unless the field is being edited; otherwise each draw reads the field's current
 * state and fills either the selection's rectangles or the caret, through one helper that maps
 * text coordinates to the screen.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>Draws a field's selection and blinking caret over its text; added to the text's node by the field.</summary>
internal sealed class InputCaret : Graphic
{
    private readonly List<Rect> _rects = [];

    public InputField? Field { get; set; }

    protected override void OnDraw(DrawContext context, Rect screenRect, Color color)
    {
        if (Field is not { IsFocused: true } field || field.TextComponent is not { } text)
            return;
        var rt = text.RectTransform;
        var lineHeight = text.LineHeight;
        var (from, to) = (field.SelectionStart, field.SelectionEnd);
        if (from != to)
        {
            var selection = field.SelectionColor;
            _rects.Clear();
            text.SelectionRects(from, to, _rects);
            // Takes left, top and width from each rectangle, but the height is one text line.
            foreach (var rect in _rects)
                Fill(context, text, rt, new Vector2(rect.X, rect.YMax), rect.Width, lineHeight, selection with { A = selection.A * color.A });
            return;
        }

        if (!field.CaretVisible(context.Time))
            return;
        var caret = field.CaretColor ?? text.Color;
        var at = text.CaretPosition(field.CaretPosition);
        // Centred on the index: width 3 at x 10 spans 8.5 to 11.5. Only alpha comes from the
        // graphic's colour, so group opacity still applies.
        Fill(context, text, rt, at with { X = at.X - (field.CaretWidth / 2) }, field.CaretWidth, lineHeight, caret with { A = caret.A * color.A });
    }

    private static void Fill(DrawContext context, Text text, RectTransform rt, Vector2 topLeft, float width, float height, Color color)
    {
        // The scroll offset is in the text's own units, so it is added before scaling.
        var origin = rt.WorldPivot + ((topLeft + text.ScrollOffset) * rt.WorldScale);
        var size = new Vector2(width, height) * rt.WorldScale;
        // Canvas y runs up and the rectangle starts at its bottom: top 100, height 20 gives Y 80.
        var canvasRect = new Rect(origin.X, origin.Y - size.Y, size.X, size.Y);
        context.Renderer.FillRect(context.ToScreen(canvasRect), color, 0);
    }
}
