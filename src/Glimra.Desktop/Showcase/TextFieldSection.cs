/*
 * Adds a one-line prompt field whose row is both the visible card and the input component. Line
 * makes its two texts, the typed one and the placeholder, with the same size and insets, so that
 * one takes the other's place without a shift.
 */
using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Showcase;

/// <summary>A single-line text field with a placeholder.</summary>
internal static class TextFieldSection
{
    public static void Build(Node page)
    {
        Widgets.Heading(page, "Text field");
        var row = Widgets.Row(page, "PromptField", 120);
        Widgets.Panel(row, Theme.Card, Theme.CardRadius);
        var field = row.AddComponent<InputField>();
        field.LineType = LineType.SingleLine;
        field.CaretColor = Theme.AccentPink;
        field.SelectionColor = Theme.AccentViolet.WithAlpha(0.45f);
        field.CharacterLimit = 200;
        field.TextComponent = Line(row, "Text", "", Theme.TextPrimary);
        field.Placeholder = Line(row, "Placeholder", "Describe your picture…", Theme.TextSecondary);
    }

    private static Text Line(Node field, string name, string value, Engine.Media.Color color)
    {
        var text = Widgets.Label(field, name, value, Theme.CaptionSize, color);
        text.WordWrap = false;
        var rect = text.RectTransform;
        // Replaces the zero inset from Label. OffsetMax is measured from the parent's right edge,
        // hence the negative 40.
        rect.OffsetMin = new Vector2(40, 0);
        rect.OffsetMax = new Vector2(-40, 0);
        return text;
    }
}
