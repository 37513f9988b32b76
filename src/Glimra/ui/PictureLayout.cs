using System.Numerics;
using Glimra.Ads;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.UI;

/// <summary>The building blocks the picture screens share: the backdrop, pills and round icon buttons.</summary>
public static class PictureLayout
{
    public const float kPillHeight = 144;
    public const float kIconButtonSize = 112;
    private const float kIconSize = 52;

    /// <summary>The screen's background and, over it, the stretched panel whose bottom keeps clear of the banner.</summary>
    public static Node Page(Node root)
    {
        UiNodes.Fill(UiNodes.Stretched(root, "Background"), Theme.Background);
        var content = UiNodes.Stretched(root, "Content");
        content.AddComponent<BannerOffsetProvider>();
        return content;
    }

    /// <summary>A gradient pill with a centred label, for the main action.</summary>
    public static Button PrimaryPill(Node node, string label, Texture? icon = null) =>
        Pill(node, label, icon, Theme.AccentGradient, Color.White, Theme.BodySize);

    /// <summary>A card-coloured pill for the other actions.</summary>
    public static Button SecondaryPill(Node node, string label, Texture? icon = null, float fontSize = Theme.BodySize) =>
        Pill(node, label, icon, null, Theme.Card, fontSize);

    /// <summary>A round card-coloured button holding an icon.</summary>
    public static Button IconButton(Node node, Texture icon)
    {
        ArgumentNullException.ThrowIfNull(node);
        UiNodes.Fill(node, Theme.Card, kIconButtonSize / 2);
        UiNodes.Picture(UiNodes.Centered(node, "Icon", new Vector2(kIconSize, kIconSize)), icon, Theme.TextPrimary);
        return UiNodes.Button(node);
    }

    /// <summary>
    /// Makes <paramref name="node"/> a sideways-scrolling row and returns the rectangle its items go
    /// in; the row starts at the screen's margin and leaves <paramref name="top"/> units above the items.
    /// </summary>
    public static RectTransform ScrollingRow(Node node, float spacing, float top)
    {
        ArgumentNullException.ThrowIfNull(node);
        var items = new Node("Items", node);
        var rect = items.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var row = items.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.Padding = new RectOffset(Theme.Spacing, Theme.Spacing, top, 0);
        row.ChildAlignment = TextAnchor.UpperLeft;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        items.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var scroll = node.AddComponent<ScrollRect>();
        scroll.Content = rect;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The row's own rectangle catches drags that start between the items.
        UiNodes.Fill(node, Color.Clear);
        return rect;
    }

    /// <summary>Gives an item of a layout group its size.</summary>
    public static void Sized(Node node, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.RectTransform.SizeDelta = size;
        var element = node.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
    }

    /// <summary>A child spanning its parent's width between side margins, at a height from the bottom.</summary>
    public static Node BottomRow(Node parent, string name, float bottom, float height, float margin)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, bottom);
        rect.SizeDelta = new Vector2(-2 * margin, height);
        return node;
    }

    public static Node Pinned(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiNodes.Anchored(parent, name, anchor, anchor, position, size);

    private static Button Pill(Node node, string label, Texture? icon, Texture? fill, Color fillColor, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(node);
        var background = UiNodes.Fill(node, fillColor, Theme.PillRadius);
        background.Texture = fill;
        // The icon leads the label, and the two stay centred as one group.
        var row = UiNodes.Stretched(node, "Row");
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        if (icon is not null)
        {
            var iconNode = new Node("Icon", row);
            UiNodes.Picture(iconNode, icon, Theme.TextPrimary);
            var size = iconNode.AddComponent<LayoutElement>();
            size.PreferredWidth = kIconSize;
            size.PreferredHeight = kIconSize;
        }

        UiNodes.Label(new Node("Label", row), label, fontSize, Theme.TextPrimary, TextAnchor.MiddleCenter).WordWrap = false;
        return UiNodes.Button(node);
    }
}
