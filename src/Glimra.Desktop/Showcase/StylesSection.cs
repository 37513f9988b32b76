/*
 * Shows a named card for each style thumbnail in a strip that scrolls sideways. Build makes the
 * row both the scrolling viewport and the mask, and gives it a content node whose width follows
 * its cards; Card then adds the picture and the name to that node.
 */
using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Desktop.Showcase;

/// <summary>A horizontal list of style cards that scrolls by dragging or with the wheel, clipped to its row.</summary>
internal static class StylesSection
{
    /// <summary>
    /// Paired by index with the thumbnails: fewer names than ShowcaseAssets.StyleCount would make
    /// the loop in Build throw.
    /// </summary>
    private static readonly string[] Names =
        ["Neon", "Watercolor", "Anime", "Pixel", "Oil paint", "Sketch", "Cyber", "Pastel", "Comic", "Retro", "Dream", "Noir"];

    public static void Build(Node page, ShowcaseAssets assets)
    {
        Widgets.Heading(page, "Styles");
        var list = Widgets.Row(page, "StylesList", 330);
        Widgets.Panel(list, Color.Clear, 0); // catches drags between the cards
        list.AddComponent<RectMask2D>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var content = new Node("StylesContent", list);
        var rect = content.RectTransform;
        // Held to the row's left edge and stretched to its height, the content grows to the right:
        // 12 cards of 240 and 11 gaps of 24 make 3144 units.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = rect;

        for (var i = 0; i < ShowcaseAssets.StyleCount; i++)
            Card(content, Names[i], assets.Thumbnails[i]);
    }

    private static void Card(Node content, string name, Texture thumbnail)
    {
        var card = new Node(name + " card", content);
        var size = card.AddComponent<LayoutElement>();
        size.PreferredWidth = size.MinWidth = 240;
        // Cards and pictures ignore the pointer, leaving drags to the list beneath them.
        Widgets.Panel(card, Theme.Card, Theme.CardRadius).RaycastTarget = false;
        // The centre lies 120 below the card's top, so the 208-unit picture leaves a margin of 16
        // above it and at both sides.
        var picture = Widgets.Place(card, "Picture", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(208, 208));
        Widgets.Panel(picture, Color.White, 24, thumbnail).RaycastTarget = false;
        var label = Widgets.Place(card, "Name", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(220, 60));
        Widgets.Label(label, "Text", name, 32, Theme.TextPrimary, TextAnchor.MiddleCenter);
    }
}
