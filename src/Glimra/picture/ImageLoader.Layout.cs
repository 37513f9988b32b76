using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class ImageLoader
{
    private static readonly Vector2 kSpinnerCardSize = new(200, 200);
    private static readonly Vector2 kSpinnerSize = new(110, 110);
    private const float kDotSize = 14;
    private static readonly Vector2 kCancelSize = new(260, 96);
    private static readonly Vector2 kRetrySize = new(320, 112);

    /// <summary>Makes <paramref name="node"/> a picture frame of the given corner radius with a card of a spinner over bouncing dots in its middle.</summary>
    public static ImageLoader Build(Node node, float cornerRadius)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = node.AddComponent<RawImage>();
        image.Color = Theme.Panel;
        image.CornerRadius = cornerRadius;
        var loader = node.AddComponent<ImageLoader>();
        loader._image = image;

        var card = UiNodes.Centered(node, "ImageLoaderAlert", kSpinnerCardSize);
        UiNodes.Fill(card, Theme.Card, Theme.PillRadius).RaycastTarget = false;
        var alert = card.AddComponent<ImageLoaderAlert>();
        alert.spinnerImage = UiNodes.Picture(UiNodes.Centered(card, "Spinner", kSpinnerSize, new Vector2(0, 20)), Icons.Spinner, Theme.AccentVioletOnDark);
        LoadingDotAnimation.Create(card, new Vector2(0, -60), kDotSize, Theme.AccentPink);
        loader._loaderAlert = alert;
        // Below the card; shown only where the owner allows a cancel.
        var cancel = UiNodes.Centered(card, "CancelButton", kCancelSize, new Vector2(0, -(kSpinnerCardSize.Y + kCancelSize.Y) / 2 - Theme.Spacing));
        loader._cancelButton = PictureLayout.SecondaryPill(cancel, "Cancel", fontSize: Theme.CaptionSize);
        loader._cancelButton.OnClick += loader.Cancel;
        cancel.SetActive(false);

        var failed = UiNodes.Stretched(node, "LoadFailed");
        failed.RectTransform.OffsetMin = new Vector2(Theme.Spacing * 2, 0);
        failed.RectTransform.OffsetMax = new Vector2(-Theme.Spacing * 2, 0);
        UiNodes.Label(failed, kFailedMessage, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter).RaycastTarget = false;
        // Under the message; shown only where the owner gives a retry.
        var retry = UiNodes.Centered(failed, "RetryButton", kRetrySize, new Vector2(0, -(kRetrySize.Y + Theme.Spacing * 3)));
        loader._retryButton = PictureLayout.PrimaryPill(retry, "Try again");
        loader._retryButton.OnClick += loader.HandleRetry;
        retry.SetActive(false);
        failed.SetActive(false);
        loader._failedMessage = failed;
        return loader;
    }
}
