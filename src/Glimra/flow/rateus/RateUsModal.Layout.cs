/*
 * Stacks title, body, stars and rate button in the popup and fills the fields that the modal's
 * logic uses. Each top is the previous top plus that row's height and a gap, so changing one
 * height moves everything below it and the popup's bottom edge.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class RateUsModal
{
    private const float kTitleTop = 120;
    private const float kTitleHeight = 84;
    private const float kBodyHeight = 64;
    private const float kStarSize = 148;
    /// <summary>
    /// The row takes 5 * 148 + 4 * 28 = 852 units, which has to fit the popup's width.
    /// </summary>
    private const float kStarSpacing = 28;

    // Five stars until the user picks fewer.
    private const int kDefaultStar = StarGroup.kStarCount - 1;

    /// <summary>A question, a line on what the stars do, the stars and the rate button.</summary>
    public sealed class Template : ScreenTemplate<RateUsModal>
    {
        public override string Name => nameof(RateUsModal);

        protected override void Build(Node root, RateUsModal screen)
        {
            // 120 + 84 + 16 = 220.
            var bodyTop = kTitleTop + kTitleHeight + 16;
            var starsTop = bodyTop + kBodyHeight + Theme.Spacing;
            var buttonTop = starsTop + kStarSize + (Theme.Spacing * 1.5f);
            var popup = BuildShell(root, screen, buttonTop + PictureLayout.kPillHeight + Theme.Spacing);
            // The shell creates the close button, so this can only be read after BuildShell. The
            // modal hides this button while its delay runs.
            screen._closeButton = screen.CloseButtons[0];

            var title = UiNodes.TopRow(popup, "Title", kTitleTop, kTitleHeight, Theme.Spacing * 3);
            UiNodes.Label(title, "Enjoying Glimra?", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            var body = UiNodes.TopRow(popup, "Body", bodyTop, kBodyHeight, Theme.Spacing * 2);
            UiNodes.Label(body, "Tap a star to rate the app.", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);

            var stars = UiNodes.TopRow(popup, "Stars", starsTop, kStarSize, Theme.Spacing);
            // The group stores index 4 here and lights all five stars in its Awake, so pressing
            // Rate without touching a star submits five.
            screen._group = StarGroup.Build(stars, kStarSize, kStarSpacing, kDefaultStar);

            var button = UiNodes.TopRow(popup, "RateButton", buttonTop, PictureLayout.kPillHeight, Theme.Spacing);
            screen._rateButton = PictureLayout.PrimaryPill(button, "Rate");
        }
    }
}
