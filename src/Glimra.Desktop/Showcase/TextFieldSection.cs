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
        Widgets.Panel(row, Palette.Card, Palette.CardRadius);
        var field = row.AddComponent<InputField>();
        field.LineType = LineType.SingleLine;
        field.CaretColor = Palette.Pink;
        field.SelectionColor = Palette.Violet.WithAlpha(0.45f);
        field.CharacterLimit = 200;
        field.TextComponent = Line(row, "Text", "", Palette.TextPrimary);
        field.Placeholder = Line(row, "Placeholder", "Describe your picture…", Palette.TextSecondary);
    }

    private static Text Line(Node field, string name, string value, Engine.Media.Color color)
    {
        var text = Widgets.Label(field, name, value, Palette.BodySize, color);
        text.WordWrap = false;
        var rect = text.RectTransform;
        rect.OffsetMin = new Vector2(40, 0);
        rect.OffsetMax = new Vector2(-40, 0);
        return text;
    }
}
