/*
 * Builds the prompt tips screen's node tree in code and hands the two parts that change or react,
 * the prompt label and the close button, to the screen's private fields. Awake dereferences both,
 * so Build has to run before it.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Samples;

public sealed partial class PromptTipsScreen
{
    /// <summary>
    /// Fixed offsets, so rows don't push each other: the title ends at 72 + 96 = 168, before the
    /// prompt's 200, which ends at 320, before the tips' 360.
    /// </summary>
    private const float kTitleTop = 72;
    private const float kPromptTop = 200;
    private const float kTipsTop = 360;

    /// <summary>A title, the prompt, three tips and a close pill along the bottom.</summary>
    public sealed class Template : ScreenTemplate<PromptTipsScreen>
    {
        public override string Name => nameof(PromptTipsScreen);

        protected override void Build(Node root, PromptTipsScreen screen)
        {
            var content = PictureLayout.Page(root);
            var title = UiNodes.TopRow(content, "Title", kTitleTop, 96, Theme.Spacing);
            UiNodes.Label(title, "Writing a prompt", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            var prompt = UiNodes.TopRow(content, "Prompt", kPromptTop, 120, Theme.Spacing);
            // Left empty here because Awake writes the injected prompt, or a fallback when it is
            // empty.
            screen._promptText = UiNodes.Label(prompt, "", Theme.BodySize, Theme.AccentPink, TextAnchor.MiddleLeft);
            var tips = UiNodes.TopRow(content, "Tips", kTipsTop, 600, Theme.Spacing);
            UiNodes.Label(tips, "Name the subject, the place and the light. Add a mood: calm, stormy, festive. Then pick a style.", Theme.BodySize, Theme.TextSecondary, TextAnchor.UpperLeft);
            var close = PictureLayout.BottomRow(content, "CloseButton", Theme.Spacing, PictureLayout.kPillHeight, Theme.Spacing);
            screen._closeButton = PictureLayout.SecondaryPill(close, "Got it");
        }
    }
}
