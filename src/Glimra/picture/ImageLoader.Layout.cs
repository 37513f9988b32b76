using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class ImageLoader
{
    private static readonly Vector2 kCancelSize = new(260, 96);
    private static readonly Vector2 kRetrySize = new(320, 112);
    private static readonly Vector2 kCompactMessageSize = new(360, 60);
    private const float kCompactMessageY = 20;
    private const float kCompactRetryY = -110;

    /// <summary>
    /// Makes <paramref name="node"/> a picture frame of the given corner radius with a card of a
    /// spinner over bouncing dots in its middle. A <paramref name="compact"/> frame (a tile) tells a
    /// failed load in two words over a small "Try again".
    /// </summary>
    public static ImageLoader Build(Node node, float cornerRadius, bool compact = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = node.AddComponent<RawImage>();
        image.Color = Theme.Panel;
        image.CornerRadius = cornerRadius;
        var loader = node.AddComponent<ImageLoader>();
        loader._image = image;

        var alert = ImageLoaderAlert.Build(node);
        loader._loaderAlert = alert;
        // Below the card; shown only where the owner allows a cancel.
        var cancel = UiNodes.Centered(alert.Node, "CancelButton", kCancelSize, new Vector2(0, -(ImageLoaderAlert.kCardSize.Y + kCancelSize.Y) / 2 - Theme.Spacing));
        loader._cancelButton = PictureLayout.SecondaryPill(cancel, "Cancel", fontSize: Theme.CaptionSize);
        loader._cancelButton.OnClick += loader.Cancel;
        cancel.SetActive(false);

        var failed = UiNodes.Stretched(node, "LoadFailed");
        // Shown only where the owner gives a retry.
        loader._retryButton = compact ? CompactFailure(failed) : FailureNotice(failed, kFailedMessage);
        loader._retryButton.OnClick += loader.HandleRetry;
        loader._retryButton.Node.SetActive(false);
        failed.SetActive(false);
        loader._failedMessage = failed;
        return loader;
    }

    /// <summary>
    /// Fills the stretched <paramref name="failed"/> node with the message of a failed load, in the
    /// secondary text, over a "Try again" pill; returns the pill's button.
    /// </summary>
    public static Button FailureNotice(Node failed, string message)
    {
        ArgumentNullException.ThrowIfNull(failed);
        failed.RectTransform.OffsetMin = new Vector2(Theme.Spacing * 2, failed.RectTransform.OffsetMin.Y);
        failed.RectTransform.OffsetMax = new Vector2(-Theme.Spacing * 2, failed.RectTransform.OffsetMax.Y);
        UiNodes.Label(failed, message, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter).RaycastTarget = false;
        var retry = UiNodes.Centered(failed, "RetryButton", kRetrySize, new Vector2(0, -(kRetrySize.Y + Theme.Spacing * 3)));
        return PictureLayout.PrimaryPill(retry, "Try again");
    }

    // The retry sits low, off the tile's middle, so a tap there still reaches the tile.
    private static Button CompactFailure(Node failed)
    {
        var message = UiNodes.Centered(failed, "Message", kCompactMessageSize, new Vector2(0, kCompactMessageY));
        UiNodes.Label(message, kCompactFailedMessage, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        var retry = UiNodes.Centered(failed, "RetryButton", kCancelSize, new Vector2(0, kCompactRetryY));
        return PictureLayout.SecondaryPill(retry, "Try again", fontSize: Theme.CaptionSize);
    }
}
