/*
 * Builds a dense node tree under the caller's canvas that gives layout, masking, text wrapping,
 * scrolling and blur work to do at once. Build creates the nodes and wires the components that
 * refer to one another, such as the input field to its text and the scroll area to its content,
 * while Stretch places the bands that hang from the top or bottom edge. The number of cards is
 * what a caller can vary.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Testing;

/// <summary>
/// A screen shaped like the app's busiest: a title, a prompt field, a horizontal style list, a
/// scrolling column of cards with wrapped captions, a blurred sheet with a progress bar. For
/// allocation tests and frame benchmarks.
/// </summary>
public static class UiShowcase
{
    /// <summary>
    /// Returns the screen node, while the blurred sheet is a separate child of the canvas, so
    /// removing the returned node leaves the sheet behind. Zero or negative rows give an empty
    /// list.
    /// </summary>
    public static Node Build(Node canvas, int rows)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = new Node("screen", canvas);
        screen.RectTransform.StretchToParent();
        screen.AddComponent<Image>().Color = Color.FromHex("#15161C");
        screen.AddComponent<CanvasGroup>();

        var title = Stretch(new Node("title", screen), new Vector2(0, 1), Vector2.One, 160);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Glimra";
        titleText.FontSize = 64;
        titleText.Alignment = TextAnchor.MiddleCenter;

        // Offsets run down from the top edge: the title takes 0 to 160, this field 200 to 340 and
        // the style list 380 to 640, so they do not overlap.
        var fieldNode = Stretch(new Node("prompt", screen), new Vector2(0, 1), Vector2.One, 140, -200);
        fieldNode.AddComponent<Image>().CornerRadius = 32;
        var field = fieldNode.AddComponent<InputField>();
        var fieldText = new Node("text", fieldNode);
        fieldText.RectTransform.StretchToParent();
        fieldText.AddComponent<RectMask2D>();
        field.TextComponent = fieldText.AddComponent<Text>();
        field.Text = "a lighthouse in a storm, oil on canvas";

        var styles = Stretch(new Node("styles", screen), new Vector2(0, 1), Vector2.One, 260, -380);
        styles.AddComponent<RectMask2D>();
        var styleRow = styles.AddComponent<HorizontalLayoutGroup>();
        styleRow.Spacing = 24;
        styleRow.ChildForceExpandWidth = false;
        for (var i = 0; i < 8; i++)
        {
            var item = new Node($"style{i}", styles);
            item.AddComponent<LayoutElement>().PreferredWidth = 200;
            item.AddComponent<Image>().CornerRadius = 32;
            item.AddComponent<Button>();
            var label = new Node("name", item);
            label.RectTransform.StretchToParent();
            var name = label.AddComponent<Text>();
            name.Value = $"Style {i}";
            name.Alignment = TextAnchor.LowerCenter;
        }

        var viewport = Stretch(new Node("list", screen), Vector2.Zero, new Vector2(1, 0), 1000, 200);
        viewport.AddComponent<Image>().Color = Color.FromHex("#242731");
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Stretch(new Node("content", viewport), new Vector2(0, 1), Vector2.One, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Padding = RectOffset.All(48);
        column.Spacing = 24;
        column.ChildForceExpandHeight = false;
        // The content starts at height 0 and gets its real height from the fitter: 48 of padding
        // at both ends, 180 per card and 24 between cards. Four rows come to 888 and fit the
        // 1000-high viewport; five come to 1092 and overflow it.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.RectTransform;
        for (var i = 0; i < rows; i++)
        {
            var card = new Node($"card{i}", content);
            card.AddComponent<LayoutElement>().PreferredHeight = 180;
            card.AddComponent<Image>().CornerRadius = 32;
            card.AddComponent<Button>();
            var text = new Node("text", card);
            text.RectTransform.StretchToParent();
            var label = text.AddComponent<Text>();
            label.Value = $"Card number {i} with a caption long enough to wrap onto a second line";
            label.Overflow = TextOverflow.Ellipsis;
        }

        // Created after the screen and beside it, so it draws later and the blur has the screen
        // beneath it.
        var sheet = new Node("sheet", canvas);
        sheet.RectTransform.StretchToParent();
        var blur = sheet.AddComponent<Image>();
        blur.Material = Material.TintedBlur(new Color(0, 0, 0, 0.5f), 8);
        var progress = Stretch(new Node("progress", sheet), Vector2.Zero, new Vector2(1, 0), 24, 100);
        var fill = progress.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.3f;
        return screen;
    }

    /// <summary>Stretched between two anchors with a height (and a vertical offset from the anchors).</summary>
    private static Node Stretch(Node node, Vector2 anchorMin, Vector2 anchorMax, float height, float y = 0)
    {
        var rt = node.RectTransform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // A pivot on the anchored edge makes the band grow inwards: down from the top (Y 1) or up
        // from the bottom (Y 0), so the list covers 200 to 1200 above the bottom edge.
        rt.Pivot = new Vector2(0.5f, anchorMin.Y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, y);
        return node;
    }
}
