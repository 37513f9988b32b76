using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

public sealed partial class InfoAlert
{
    private const float kStripHeight = 168;
    // Close enough to the top that the strip covers the screens' header buttons (from 48 units down).
    private const float kTopMargin = 24;
    private const float kIconSize = 88;

    /// <summary>A card-coloured strip waiting above the top edge; its icon on the left, the message beside it.</summary>
    public sealed class Template : ScreenTemplate<InfoAlert>
    {
        public override string Name => nameof(InfoAlert);

        protected override void Build(Node root, InfoAlert screen)
        {
            screen.KeyboardScope.PassesFocus = true;
            var strip = new Node("Strip", root);
            var rect = strip.RectTransform;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.SizeDelta = new Vector2(-2 * Theme.Spacing, kStripHeight);
            // Centred this far above the edge, it drops to as far below it.
            rect.AnchoredPosition = new Vector2(0, (kStripHeight / 2) + kTopMargin);
            UiNodes.Fill(strip, Theme.Card, Theme.CardRadius);
            screen._strip = rect;
            screen._stripCanvasGroup = strip.AddComponent<CanvasGroup>();

            var icon = UiNodes.Anchored(strip, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.Spacing, 0), new Vector2(kIconSize, kIconSize));
            screen._notificationIcon = UiNodes.Picture(icon, Icons.ErrorBadge, Color.White);
            screen._errorSprite = Icons.ErrorBadge;
            screen._successSprite = Icons.SuccessBadge;

            var message = UiNodes.Stretched(strip, "Message");
            message.RectTransform.OffsetMin = new Vector2((2 * Theme.Spacing) + kIconSize, Theme.Spacing / 2);
            message.RectTransform.OffsetMax = new Vector2(-Theme.Spacing, -Theme.Spacing / 2);
            screen._notificationText = UiNodes.Label(message, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            screen._notificationText.Overflow = TextOverflow.Ellipsis;
        }
    }
}
