/*
 * Draws one fixed amount twice, as a horizontal bar and as a ring with a percentage in its middle.
 * Build lays both out in one row, and Ring stacks a track, a sweep and a hole, the first two made
 * by Radial. Each later sibling is meant to cover the earlier ones, so the order of the calls
 * matters.
 */
using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Desktop.Showcase;

/// <summary>Filled images at 40%: a bar filled from the left and a ring filled clockwise.</summary>
internal static class ProgressSection
{
    private const float Amount = 0.4f;

    public static void Build(Node page)
    {
        Widgets.Heading(page, "Progress");
        var row = Widgets.Row(page, "Progress row", 120);
        var group = Widgets.Across(row, Theme.Spacing);
        // With the forced expansion off, spare width goes to the bar alone, through its
        // FlexibleWidth of 1, and the ring keeps its 120 units.
        group.ChildForceExpandWidth = false;

        var bar = new Node("ProgressBar", row);
        bar.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var track = Widgets.Place(bar, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 36));
        // Place pinned both anchors to the centre. Spread to the left and right edges, they make
        // the size's width of 0 mean "as wide as the bar", while the height stays 36.
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        Widgets.Panel(track, Theme.Card, 18);
        var fill = Widgets.Panel(Widgets.Fill(track, "Fill"), Color.White, 18, Theme.AccentGradient);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = Amount;

        var ring = new Node("ProgressRing", row);
        var size = ring.AddComponent<LayoutElement>();
        size.PreferredWidth = size.MinWidth = 120;
        Ring(ring, Theme.AccentViolet, Amount);
        // The text is written out, so it has to change together with Amount.
        Widgets.Label(ring, "Percent", "40%", 30, Theme.TextPrimary, TextAnchor.MiddleCenter);
    }

    /// <summary>A ring (track, sweep and the hole that makes it a ring); returns the sweep, so it can be animated.</summary>
    public static Image Ring(Node node, Color color, float amount, float thickness = 14)
    {
        Radial(Widgets.Fill(node, "Track"), Theme.Card, 1);
        var sweep = Radial(Widgets.Fill(node, "Sweep"), color, amount);
        // The hole is painted over the sweep, not cut out: inset by the thickness on every side,
        // it covers the middle 92 units of a 120-unit node at the default 14.
        var hole = Widgets.Panel(Widgets.Fill(node, "Hole", thickness), Theme.Panel, 1000);
        hole.RaycastTarget = false;
        return sweep;
    }

    private static Image Radial(Node node, Color color, float amount)
    {
        var image = Widgets.Panel(node, color, 0);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        image.RaycastTarget = false;
        return image;
    }
}
