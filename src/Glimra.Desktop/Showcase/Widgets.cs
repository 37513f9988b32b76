using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Desktop.Showcase;

/// <summary>Small builders for the showcase's node trees.</summary>
internal static class Widgets
{
    /// <summary>A child filling its parent, less an inset on every side (canvas units).</summary>
    public static Node Fill(Node parent, string name, float inset = 0)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.StretchToParent();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return node;
    }

    /// <summary>A child of a fixed size placed by its centre, relative to an anchor point of the parent (0..1, y up).</summary>
    public static Node Place(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return node;
    }

    public static Text Label(Node parent, string name, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, float inset = 0)
    {
        var text = Fill(parent, name, inset).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A page row of a fixed height.</summary>
    public static Node Row(Node page, string name, float height)
    {
        var node = new Node(name, page);
        var element = node.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.PreferredHeight = height;
        return node;
    }

    /// <summary>A section title on the page.</summary>
    public static Text Heading(Node page, string value)
    {
        var row = Row(page, value + " heading", Theme.BodySize * 1.4f);
        return Label(row, "Text", value, Theme.BodySize, Theme.TextPrimary);
    }

    public static Image Panel(Node node, Color color, float radius, Texture? texture = null)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Texture = texture;
        return image;
    }

    /// <summary>A pill button: the accent gradient when given one, else a flat card colour.</summary>
    public static Button Pill(Node node, string label, Texture? gradient, float textSize = Theme.CaptionSize)
    {
        Panel(node, gradient is null ? Theme.Card : Color.White, Theme.PillRadius, gradient);
        var button = node.AddComponent<Button>();
        ButtonStyle.Apply(button);
        Label(node, "Label", label, textSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>Makes a row lay its children out side by side.</summary>
    public static HorizontalLayoutGroup Across(Node row, float spacing)
    {
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = true;
        return group;
    }
}
