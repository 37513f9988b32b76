/*
 * Builds the loader's node tree and hands the spinner image, progress text and cancel button to
 * the screen's fields. The screen's other half then drives them: Update turns the spinner and
 * rereads the progress text, while ShowProgress and OfferCancel reveal the two pills, which start
 * inactive.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

public sealed partial class LoaderAlert
{
    private static readonly Vector2 kCardSize = new(280, 280);
    private static readonly Vector2 kSpinnerSize = new(150, 150);
    private const float kDotSize = 18;
    private static readonly Vector2 kProgressSize = new(760, 88);
    private static readonly Vector2 kCancelSize = new(300, 110);

    /// <summary>A dimmed, input-blocking veil with a card in the middle: a spinner over bouncing dots; below it a progress line and a cancel, shown when the caller gives them.</summary>
    public sealed class Template : ScreenTemplate<LoaderAlert>
    {
        public override string Name => nameof(LoaderAlert);

        protected override void Build(Node root, LoaderAlert screen)
        {
            UiNodes.Fill(UiNodes.Stretched(root, "Veil"), Theme.Background.WithAlpha(0.6f));
            var card = UiNodes.Centered(root, "Card", kCardSize);
            UiNodes.Fill(card, Theme.Card, Theme.PillRadius);
            var spinner = UiNodes.Centered(card, "Spinner", kSpinnerSize, new Vector2(0, 28));
            screen.spinnerImage = UiNodes.Picture(spinner, Icons.Spinner, Theme.AccentVioletOnDark);
            LoadingDotAnimation.Create(card, new Vector2(0, -84), kDotSize, Theme.AccentPink);
            // Offsets count from the root's centre: the card ends at -140, so this row is centred
            // at -220 and spans -176 to -264.
            var progress = UiNodes.Centered(root, "Progress", kProgressSize, new Vector2(0, -(kCardSize.Y / 2) - 80));
            UiNodes.Fill(progress, Theme.Card, kProgressSize.Y / 2);
            // ShowProgress activates this label's parent, so the label must stay a direct child of
            // the progress pill.
            screen._progressText = UiNodes.Label(UiNodes.Stretched(progress, "Label"), "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            progress.SetActive(false);
            // Centred at -350, its top at -295 leaves 31 units below the progress pill.
            var cancel = UiNodes.Centered(root, "CancelButton", kCancelSize, new Vector2(0, -(kCardSize.Y / 2) - 210));
            UiNodes.Fill(cancel, Theme.Card, kCancelSize.Y / 2);
            UiNodes.Label(UiNodes.Stretched(cancel, "Label"), "Cancel", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleCenter).RaycastTarget = false;
            screen._cancelButton = UiNodes.Button(cancel);
            // Subscribed once here; HandleCancel reads the callback at click time, so OfferCancel
            // can supply it later.
            screen._cancelButton.OnClick += screen.HandleCancel;
            cancel.SetActive(false);
        }
    }
}
