/*
 * Builds the style step's popup: heading, read-only prompt field, a three-column grid of styles
 * and the continue button. The cell size is worked out first from the canvas's reference width,
 * since the grid's height and the popup's depend on it. That height is an upper bound: once the
 * selector has filled the grid, it trims the area and the popup if fewer rows are needed.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class OnboardingStyleModal
{
    private const int kColumns = 3;
    // Rows in view; more styles scroll.
    private const int kRows = 2;
    private const float kGap = 24;
    private const float kNameHeight = 64;
    // Room inside the clip for the selected item's glow.
    private const float kGridPadding = 16;

    /// <summary>The heading, the field with the chosen prompt, the style grid, and the continue button.</summary>
    public sealed class Template : ScreenTemplate<OnboardingStyleModal>
    {
        public override string Name => nameof(OnboardingStyleModal);

        protected override void Build(Node root, OnboardingStyleModal screen)
        {
            var width = Engine.UI.Canvas.DefaultReferenceResolution.X - (4 * Theme.Spacing) - (2 * kGridPadding);
            // Rounded down so that three columns and their two gaps never exceed the width: 901
            // units give (901 - 48) / 3 = 284.33, hence 284.
            var side = MathF.Floor((width - ((kColumns - 1) * kGap)) / kColumns);
            var cell = new Vector2(side, side + kNameHeight);

            var headingTop = Theme.Spacing * 1.5f;
            var fieldTop = headingTop + ModalLayout.kHeadingHeight + Theme.Spacing;
            var gridTop = fieldTop + OnboardingLayout.kPromptBlockHeight + Theme.Spacing;
            // With a side of 284 a cell is 348 tall, and the area 2 * 348 + 24 + 32 = 752.
            var gridHeight = (kRows * cell.Y) + ((kRows - 1) * kGap) + (2 * kGridPadding);

            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(gridTop + gridHeight), withCloseButton: false);
            OnboardingLayout.Heading(popup, headingTop, "Choose a style", "Your picture will be drawn in it");
            screen._inputField = OnboardingLayout.PromptField(popup, fieldTop);

            var styles = OnboardingLayout.ScrollArea(popup, "Styles", gridTop, gridHeight);
            var grid = styles.AddComponent<GridLayoutGroup>();
            grid.Padding = RectOffset.All((int)kGridPadding);
            grid.CellSize = cell;
            grid.Spacing = new Vector2(kGap, kGap);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = kColumns;
            // Centring splits the few units lost to rounding between both sides.
            grid.ChildAlignment = Engine.UI.TextAnchor.UpperCenter;
            var selector = styles.AddComponent<OnboardingStyleSelector>();
            // The items are built for the same side that the cell width uses, so the two must
            // change together.
            selector._categoryItemPrefab = new CategoryUIItem.Template(side);
            selector._categoriesContainer = styles.RectTransform;
            // The modal uses both the field and the selector as soon as it wakes, so they have to
            // be assigned during the build.
            screen._styleSelector = selector;

            screen._continueButton = ModalLayout.BottomButton(popup, "ContinueButton", "Continue");
        }
    }
}
