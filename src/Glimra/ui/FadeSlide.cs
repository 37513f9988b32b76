using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>The fade-and-slide of faded screens and bottom sheets, with their backdrop.</summary>
internal static class FadeSlide
{
    /// <summary>Every fade and slide of a faded screen or sheet, in seconds.</summary>
    public const float kDuration = 0.3f;

    /// <summary>How far below its rest position a screen starts and ends.</summary>
    public const float kVerticalOffset = -50;

    /// <summary>From transparent, 50 units low, to opaque at rest.</summary>
    public static Task In(CanvasGroup group, RectTransform rect, Vector2 restPosition, BlurredBackground? backdrop)
    {
        group.Interactable = true;
        group.Alpha = 0;
        rect.AnchoredPosition = restPosition + new Vector2(0, kVerticalOffset);
        return Together(group.DOFade(1, kDuration), rect.DOAnchorPosY(restPosition.Y, kDuration), backdrop?.Show(kDuration));
    }

    /// <summary>From opaque at rest to transparent, 50 units low; no input meanwhile.</summary>
    public static Task Out(CanvasGroup group, RectTransform rect, Vector2 restPosition, BlurredBackground? backdrop)
    {
        group.Interactable = false;
        group.Alpha = 1;
        rect.AnchoredPosition = restPosition;
        return Together(group.DOFade(0, kDuration), rect.DOAnchorPosY(restPosition.Y + kVerticalOffset, kDuration), backdrop?.Hide(kDuration));
    }

    private static Task Together(Tween fade, Tween slide, Task? backdrop) =>
        backdrop is null ? Tween.WhenAll(fade, slide) : Task.WhenAll(fade.AsTask(), slide.AsTask(), backdrop);
}
