/*
 * Shows the loading card that ImageLoader lays over its frame. Build makes the node tree and fills
 * spinnerImage, which Update needs. ShowLoader and HideLoader then switch the whole card, and
 * Update turns the spinner in between.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

/// <summary>A spinner over a picture while it downloads.</summary>
public sealed class ImageLoaderAlert : Component
{
    /// <summary>
    /// ImageLoader sets its cancel button below the card from this height: -(200 + 96) / 2 = -148,
    /// less the theme spacing.
    /// </summary>
    public static readonly Vector2 kCardSize = new(200, 200);
    private static readonly Vector2 kSpinnerSize = new(110, 110);
    private const float kDotSize = 14;

    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -360;

    public Image spinnerImage = null!;

    private bool _allowLoadingSpinner;

    /// <summary>A card centred in <paramref name="parent"/> with the spinner over bouncing dots.</summary>
    public static ImageLoaderAlert Build(Node parent)
    {
        var card = UiNodes.Centered(parent, "ImageLoaderAlert", kCardSize);
        UiNodes.Fill(card, Theme.Card, Theme.PillRadius).RaycastTarget = false;
        var alert = card.AddComponent<ImageLoaderAlert>();
        // Raised by 20, the 110-high spinner spans -35 to 75, clear of the dots centred at -60.
        alert.spinnerImage = UiNodes.Picture(UiNodes.Centered(card, "Spinner", kSpinnerSize, new Vector2(0, 20)), Icons.Spinner, Theme.AccentVioletOnDark);
        LoadingDotAnimation.Create(card, new Vector2(0, -60), kDotSize, Theme.AccentPink);
        return alert;
    }

    public void ShowLoader()
    {
        _allowLoadingSpinner = true;
        Node.SetActive(true);
    }

    public void HideLoader()
    {
        _allowLoadingSpinner = false;
        // Also hides the cancel button, a child of this node.
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (_allowLoadingSpinner)
            LoaderSpinner.Spin(spinnerImage, speed, Loop.DeltaTime);
    }
}
