using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class ReadyAvatarsScreen
{
    private const float kHeaderTop = 72;
    private const int kColumns = 2;

    /// <summary>
    /// The heading with the close button, over a grid of square tiles, two a row across the width,
    /// that scrolls; over the grid, a spinner and the failure message with its "Try again".
    /// </summary>
    public sealed class Template : ScreenTemplate<ReadyAvatarsScreen>
    {
        public override string Name => nameof(ReadyAvatarsScreen);

        protected override void Build(Node root, ReadyAvatarsScreen screen)
        {
            root.AddComponent<CanvasGroup>();
            UiNodes.Fill(UiNodes.Stretched(root, "Background"), Theme.Background);

            var size = new Vector2(PictureLayout.kIconButtonSize, PictureLayout.kIconButtonSize);
            var close = PictureLayout.Pinned(root, "CloseButton", Vector2.One, new Vector2(-Theme.Spacing, -kHeaderTop), size);
            screen._closeButton = PictureLayout.IconButton(close, Icons.Close);
            screen.KeyboardScope.CancelButton = screen._closeButton;
            var title = UiNodes.TopRow(root, "Title", kHeaderTop, size.Y, Theme.Spacing);
            title.RectTransform.OffsetMax = new Vector2(-(2 * Theme.Spacing) - size.X, title.RectTransform.OffsetMax.Y);
            UiNodes.Label(title, "Your avatars", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleLeft);

            var gridTop = kHeaderTop + size.Y + Theme.Spacing;
            screen._readyAvatarsContainer = Grid(root, gridTop);
            screen._avatarItemTemplate = new AvatarItem.Template();

            var status = UiNodes.Stretched(root, "Status");
            status.RectTransform.OffsetMax = new Vector2(0, -gridTop);
            screen._loader = ImageLoaderAlert.Build(status);
            screen._loader.HideLoader();
            screen._loadFailed = UiNodes.Stretched(status, "LoadFailed");
            screen._retryButton = ImageLoader.FailureNotice(screen._loadFailed, kFailedMessage);
            screen._loadFailed.SetActive(false);
        }

        private static RectTransform Grid(Node root, float top)
        {
            var viewport = UiNodes.Stretched(root, "Avatars");
            // Lowers only the top edge; the mask then clips scrolled tiles below the header
            // instead of letting them run over it.
            viewport.RectTransform.OffsetMax = new Vector2(0, -top);
            UiNodes.Fill(viewport, Color.Clear); // catches drags between the tiles
            viewport.AddComponent<RectMask2D>();
            var scroll = viewport.AddComponent<ScrollRect>();
            scroll.Horizontal = false;

            var content = new Node("Tiles", viewport);
            var rect = content.RectTransform;
            // Anchors at both top corners with a zero size delta make the content as wide as the
            // viewport. With the pivot on the top edge, added rows extend it downwards and the
            // first row stays in place.
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = Vector2.Zero;
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.Spacing = new Vector2(Theme.Spacing, Theme.Spacing);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = kColumns;
            // The top padding is zero because the grid's top already includes one spacing below
            // the header.
            grid.Padding = new RectOffset(Theme.Spacing, Theme.Spacing, 0, Theme.Spacing);
            content.AddComponent<SquareGridCells>().grid = grid;
            // Takes the content's height from the grid's preferred size, which grows with the
            // rows; the scroll range depends on that height.
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = rect;
            return rect;
        }
    }
}
