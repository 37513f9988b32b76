/*
 * Builds the showcase section for backdrop blur: a landscape picture, a tinted blur panel over its
 * lower part, and a ring, caption and dot on that panel. Build adds the nodes to the page and
 * hands back the two endless tweens, so the caller holds them and decides how long they run.
 */
using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Showcase;

/// <summary>A picture with a frosted, tinted panel over it, and the looping tweens of a "working" indicator.</summary>
internal static class BackdropSection
{
    public static IReadOnlyList<Tween> Build(Node page, ShowcaseAssets assets)
    {
        Widgets.Heading(page, "Backdrop blur");
        var picture = Widgets.Row(page, "Backdrop", 400);
        Widgets.Panel(picture, Color.White, Theme.CardRadius, assets.Landscape);

        // A child of the picture's row, so it is placed against the picture and overlaps it; the
        // blur needs something behind it.
        var panel = new Node("BlurPanel", picture);
        var rect = panel.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, 32);
        rect.SizeDelta = new Vector2(-64, 170);
        var glass = Widgets.Panel(panel, Color.White, Theme.CardRadius);
        glass.Material = Material.TintedBlur(new Color(0.08f, 0.09f, 0.11f, 0.4f), 28);

        var spinner = Widgets.Place(panel, "Spinner", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(88, 88));
        var sweep = ProgressSection.Ring(spinner, Theme.AccentPink, 0, 12);
        var caption = Widgets.Label(panel, "Caption", "Generating your picture…", Theme.CaptionSize, Theme.TextPrimary);
        caption.RectTransform.OffsetMin = new Vector2(170, 0);
        var dot = Widgets.Place(panel, "PulsingDot", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(28, 28));
        // A radius of 14 is half the 28-pixel side, which makes the panel a disc.
        Widgets.Panel(dot, Theme.Success, 14);

        // The ring fills and starts again from empty; the dot swells and shrinks back.
        return
        [
            sweep.DOFillAmount(1, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart),
            dot.RectTransform.DOScale(1.6f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
        ];
    }
}
