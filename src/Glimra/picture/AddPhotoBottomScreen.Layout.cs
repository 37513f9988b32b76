using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class AddPhotoBottomScreen
{
    private const float kPanelHeight = 760;
    private const float kTileSide = 280;

    /// <summary>A sheet with a title, a hint and the photo row; not pooled, since it takes the attached photo.</summary>
    public sealed class Template : ScreenTemplate<AddPhotoBottomScreen>
    {
        public override string Name => nameof(AddPhotoBottomScreen);

        protected override void Build(Node root, AddPhotoBottomScreen screen)
        {
            var content = BuildSheet(root, screen, kPanelHeight);
            var title = UiNodes.TopRow(content, "Title", 0, 72, 0);
            UiNodes.Label(title, "Add a photo", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            var hint = UiNodes.TopRow(content, "Hint", 80, 56, 0);
            UiNodes.Label(hint, "Tap a photo to attach it to your prompt", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

            // The row reaches the panel's edges, so its tiles scroll from side to side.
            var row = UiNodes.TopRow(content, "Photos", 176, kTileSide, -Theme.Spacing);
            screen._photoWidget = PhotoWidget.Build(row, kTileSide);
        }
    }
}
