/*
 * Builds the greeting's node tree from top to bottom: hero, title, body text, one row per step and
 * the button. The template first stacks the vertical offsets, then sizes the popup from the bottom
 * of the last step, and only then places the nodes, so a changed height moves everything below it.
 * The finished button is handed to the modal, whose start-up code attaches the tap handler to it.
 */
using System.Globalization;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class GreetingModal
{
    private const float kHeroSize = 264;
    private const float kHeroIconSize = 150;
    private const float kBodyHeight = 120;
    private const float kStepHeight = 84;
    private const float kStepGap = 16;
    private const float kStepBadgeSize = 68;

    /// <summary>
    /// The row count, the popup height and the badge numbers follow from this array, so another
    /// entry makes the popup's content 100 units taller (84 for the row, 16 for the gap).
    /// </summary>
    private static readonly string[] kSteps = ["Pick an idea", "Choose a style", "Get your picture"];

    /// <summary>A gradient mark, the welcome, the three steps ahead and the button that starts them.</summary>
    public sealed class Template : ScreenTemplate<GreetingModal>
    {
        public override string Name => nameof(GreetingModal);

        protected override void Build(Node root, GreetingModal screen)
        {
            var heroTop = Theme.Spacing * 2;
            var titleTop = heroTop + kHeroSize + Theme.Spacing;
            var bodyTop = titleTop + ModalLayout.kTitleHeight + 16;
            var stepsTop = bodyTop + kBodyHeight + Theme.Spacing;
            // Gaps lie only between rows, hence one fewer than the steps: three rows take 3 * 84 +
            // 2 * 16 = 284 units.
            var stepsBottom = stepsTop + (kSteps.Length * kStepHeight) + ((kSteps.Length - 1) * kStepGap);

            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(stepsBottom), withCloseButton: false);

            // Offsets here are measured down from the popup's top, while the anchored position
            // grows upwards, so the distance is negated.
            var hero = UiNodes.Anchored(popup, "Hero", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -heroTop), new Vector2(kHeroSize, kHeroSize));
            UiNodes.Picture(hero, Theme.AccentGradient, Color.White, Theme.CardRadius * 2);
            UiNodes.Picture(UiNodes.Centered(hero, "Icon", new Vector2(kHeroIconSize, kHeroIconSize)), Icons.Star, Color.White);

            var title = UiNodes.TopRow(popup, "Title", titleTop, ModalLayout.kTitleHeight, Theme.Spacing);
            UiNodes.Label(title, "Welcome to Glimra", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            var body = UiNodes.TopRow(popup, "Body", bodyTop, kBodyHeight, Theme.Spacing * 2);
            UiNodes.Label(body, "A few words and a style are all it takes to make a picture.", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);

            for (var i = 0; i < kSteps.Length; i++)
                Step(popup, i, stepsTop + (i * (kStepHeight + kStepGap)));

            screen._getStartedButton = ModalLayout.BottomButton(popup, "GetStartedButton", "Get started");
        }

        /// <summary>
        /// Adds one row; the index is zero-based, so index 0 gives the node "Step1" and the badge
        /// text "1".
        /// </summary>
        private static void Step(Node popup, int index, float top)
        {
            var row = UiNodes.TopRow(popup, "Step" + (index + 1).ToString(CultureInfo.InvariantCulture), top, kStepHeight, Theme.Spacing * 2);
            UiNodes.Fill(row, Theme.Card, kStepHeight / 2);
            // Half of the height difference, (84 - 68) / 2 = 8, leaves the same margin to the left
            // of the badge as above and below it.
            var badge = UiNodes.Anchored(row, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2((kStepHeight - kStepBadgeSize) / 2, 0), new Vector2(kStepBadgeSize, kStepBadgeSize));
            UiNodes.Picture(badge, Theme.AccentGradient, Color.White, kStepBadgeSize / 2);
            UiNodes.Label(UiNodes.Stretched(badge, "Number"), (index + 1).ToString(CultureInfo.InvariantCulture), Theme.CaptionSize, Color.White, TextAnchor.MiddleCenter);
            var label = UiNodes.Stretched(row, "Label");
            // The text starts at 84 + 24 = 108, clear of the badge, which ends at 8 + 68 = 76.
            label.RectTransform.OffsetMin = new Vector2(kStepHeight + 24, 0);
            UiNodes.Label(label, kSteps[index], Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        }
    }
}
