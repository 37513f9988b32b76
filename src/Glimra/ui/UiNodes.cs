using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Small builders for the nodes templates are made of.</summary>
public static class UiNodes
{
    /// <summary>A child covering its parent.</summary>
    public static Node Stretched(Node parent, string name)
    {
        var node = new Node(name, parent);
        node.RectTransform.StretchToParent();
        return node;
    }

    /// <summary>A fixed-size child at <paramref name="anchor"/>, placed by its <paramref name="pivot"/>.</summary>
    public static Node Anchored(Node parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return node;
    }

    /// <summary>A fixed-size child centred in its parent, offset by <paramref name="position"/>.</summary>
    public static Node Centered(Node parent, string name, Vector2 size, Vector2 position = default) =>
        Anchored(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// A sheet's panel along the parent's bottom edge, full width and <paramref name="height"/> tall,
    /// rounded at the top; its lower corners sink below the edge.
    /// </summary>
    public static Node BottomPanel(Node parent, float height)
    {
        var panel = new Node("Panel", parent);
        var rect = panel.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, -Theme.PillRadius);
        rect.SizeDelta = new Vector2(0, height + Theme.PillRadius);
        Fill(panel, Theme.Panel, Theme.PillRadius);
        return panel;
    }

    /// <summary>A child spanning its parent's width between side margins, at a height from the top.</summary>
    public static Node TopRow(Node parent, string name, float top, float height, float margin)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        rect.SizeDelta = new Vector2(-2 * margin, height);
        return node;
    }

    public static Image Fill(Node node, Color color, float cornerRadius = 0)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A white texture (an icon, a gradient) tinted by <paramref name="color"/>; lets the pointer through.</summary>
    public static Image Picture(Node node, Texture texture, Color color, float cornerRadius = 0)
    {
        var image = Fill(node, color, cornerRadius);
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button on the node that clicks audibly, through the effects group the sound setting mutes.</summary>
    public static Button Button(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var button = node.AddComponent<Button>();
        button.MinimumHitSize = Theme.MinimumHitSize;
        button.DisabledColor = Color.White;
        button.DisabledAlpha = Theme.DisabledAlpha;
        node.AddComponent<ButtonSound>().ButtonSoundSourceId = Frame.AppAudio.kButtonClick;
        return button;
    }

    public static Text Label(Node node, string value, float fontSize, Color color, TextAnchor alignment)
    {
        ArgumentNullException.ThrowIfNull(node);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
