/*
 * Lays out the main screen and hands its controls to the MainScreen instance. Template.Build
 * places rows at fixed distances from the top of the page, the settings and avatar buttons from
 * its top right corner and the generate button at the bottom. Being nested in MainScreen, the
 * template can write the screen's private fields, which Awake and Start then use without null
 * checks. The prompt card and the style list are built by their own widgets.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class MainScreen
{
    private const float kTitleTop = 72;
    /// <summary>
    /// The rows follow one another by hand-kept numbers: the prompt spans 300 to 940, the styles
    /// title starts at 990 and the list at 1066. A change of height here means moving what comes
    /// below.
    /// </summary>
    private const float kPromptTop = 300;
    private const float kPromptHeight = 640;
    private const float kStylesTitleTop = 990;
    private const float kStylesTop = 1066;
    private const float kStyleSide = 340;
    private const float kAvatarButtonWidth = 280;
    private const float kAvatarButtonHeight = 96;

    /// <summary>
    /// Title, prompt card, style list and, along the bottom, the generate button; the screen lives
    /// for the whole run. <paramref name="addOn"/> adds what other features put over the page (the
    /// tutorial), given the page and the screen once its controls are placed.
    /// </summary>
    public sealed class Template(Action<Node, MainScreen>? addOn = null) : ScreenTemplate<MainScreen>
    {
        public override string Name => nameof(MainScreen);

        protected override void Build(Node root, MainScreen screen)
        {
            var content = PictureLayout.Page(root);
            var title = UiNodes.TopRow(content, "Title", kTitleTop, 96, Theme.Spacing);
            // Left empty here; the screen's Start writes the title.
            screen._titleText = UiNodes.Label(title, "", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            var subtitle = UiNodes.TopRow(content, "Subtitle", kTitleTop + 104, 56, Theme.Spacing);
            UiNodes.Label(subtitle, "Describe it, pick a style, get a picture", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

            var settings = UiNodes.Anchored(content, "SettingsButton", Vector2.One, Vector2.One, new Vector2(-Theme.Spacing, -kTitleTop + 0),
                new Vector2(PictureLayout.kIconButtonSize, PictureLayout.kIconButtonSize));
            screen._settingsButton = PictureLayout.IconButton(settings, Icons.Gear);
            // Distance from the settings button's right edge to the first avatar button, a gap of
            // 24 included. The second button adds another 280 + 24 = 304, so it stands to the left
            // of the first.
            var besideSettings = PictureLayout.kIconButtonSize + 24;
            screen._avatarsButton = AvatarButton(content, "AvatarsButton", "Avatars", besideSettings);
            screen._readyAvatarsButton = AvatarButton(content, "ReadyAvatarsButton", "My avatars", besideSettings + kAvatarButtonWidth + 24);

            var prompt = UiNodes.TopRow(content, "Prompt", kPromptTop, kPromptHeight, Theme.Spacing);
            screen._keyPhraseInput = InputFieldWithPhoto.Build(prompt);

            var stylesTitle = UiNodes.TopRow(content, "StylesTitle", kStylesTitleTop, 64, Theme.Spacing);
            UiNodes.Label(stylesTitle, "Choose a style", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            var styles = UiNodes.TopRow(content, "Styles", kStylesTop, kStyleSide + 96, 0);
            screen._categoryWidget = CategoryWidget.Build(styles, kStyleSide);

            var generate = PictureLayout.BottomRow(content, "GenerateButton", Theme.Spacing, PictureLayout.kPillHeight, Theme.Spacing);
            // Inactive until there is a prompt.
            screen._generateButton = GenerateButton.Build(generate, "Generate", Icons.Star, interactable: false);

            addOn?.Invoke(content, screen);
        }

        /// <summary>
        /// Makes a pill whose right edge lies fromRight units left of the page's right spacing. Its
        /// top is at 80, 8 below the title row's. Whether the pill shows is decided later, in
        /// SetupAvatarButtons.
        /// </summary>
        private static Button AvatarButton(Node content, string name, string label, float fromRight)
        {
            var node = UiNodes.Anchored(content, name, Vector2.One, Vector2.One, new Vector2(-Theme.Spacing - fromRight, -kTitleTop - 8), new Vector2(kAvatarButtonWidth, kAvatarButtonHeight));
            return PictureLayout.SecondaryPill(node, label, fontSize: Theme.CaptionSize);
        }
    }
}
