/*
 * Builds the prompt step's popup: heading, read-only prompt field, a scrolling column of tags and
 * the continue button. Offsets are summed downwards, each from the one above, and the tag area's
 * fixed height sets the popup's size. The field, selector and button are stored on the modal,
 * which attaches its handlers to them when it wakes and starts.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class OnboardingPromptModal
{
    private const float kTagGap = 20;
    // Rows in view; more prompts scroll.
    private const float kTagRows = 6;

    /// <summary>The heading, the field with the chosen prompt, the tags under a caption, and the continue button.</summary>
    public sealed class Template : ScreenTemplate<OnboardingPromptModal>
    {
        public override string Name => nameof(OnboardingPromptModal);

        protected override void Build(Node root, OnboardingPromptModal screen)
        {
            var headingTop = Theme.Spacing * 1.5f;
            var fieldTop = headingTop + ModalLayout.kHeadingHeight + Theme.Spacing;
            var ideasTop = fieldTop + OnboardingLayout.kPromptBlockHeight + Theme.Spacing;
            var tagsTop = ideasTop + OnboardingLayout.kCaptionHeight + OnboardingLayout.kCaptionGap;
            // Six rows have five gaps between them, so the gaps add 5 * 20 = 100 units to the
            // rows' own height.
            var tagsHeight = (kTagRows * TagItem.kHeight) + ((kTagRows - 1) * kTagGap);

            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(tagsTop + tagsHeight), withCloseButton: false);
            OnboardingLayout.Heading(popup, headingTop, "What should we draw?", "Pick an idea to start with");
            screen._inputField = OnboardingLayout.PromptField(popup, fieldTop);

            OnboardingLayout.Caption(popup, "Ideas", ideasTop, "Ideas");

            var tags = OnboardingLayout.ScrollArea(popup, "Tags", tagsTop, tagsHeight);
            var column = tags.AddComponent<VerticalLayoutGroup>();
            column.Spacing = kTagGap;
            // Tags keep their preferred height instead of being stretched; the content's size
            // fitter takes the column's total from these heights, which is what makes a long list
            // scroll.
            column.ChildForceExpandHeight = false;
            column.ChildControlHeight = true;
            column.ChildControlWidth = true;
            var selector = tags.AddComponent<TagSelector>();
            // The selector gets its item template and container here, before the modal wakes and
            // registers its selection listener on it.
            selector._tagItemPrefab = new TagItem.Template();
            selector._tagsContainer = tags.RectTransform;
            screen._tagSelector = selector;

            screen._continueButton = ModalLayout.BottomButton(popup, "ContinueButton", "Continue");
        }
    }
}
