using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// A bottom sheet: its panel fades and slides up when the sheet becomes active and back down when it
/// goes, over an optional backdrop; its close control pops it.
/// </summary>
public abstract partial class BottomFadingStackScreen : StackScreen
{
    private BlurredBackground? _blurredBackground;
    private RectTransform _panel = null!;
    private Button _closeButton = null!;
    private CanvasGroup _canvasGroup = null!;
    private Vector2 _restPosition;
    private bool _isDisappeared;

    protected BlurredBackground? BlurredBackground
    {
        get => _blurredBackground;
        set => _blurredBackground = value;
    }

    /// <summary>The sheet's panel, the part that slides.</summary>
    protected RectTransform Panel
    {
        get => _panel;
        set => _panel = value;
    }

    protected Button CloseButton
    {
        get => _closeButton;
        set => _closeButton = value;
    }

    public override void OnAppear(Action? onComplete) =>
        TransitionRunner.Play(Appear, () => base.OnAppear(onComplete), nameof(BottomFadingStackScreen));

    public override void OnDisappear(Action? onComplete) =>
        TransitionRunner.Play(Disappear, () => base.OnDisappear(onComplete), nameof(BottomFadingStackScreen));

    public override void OnBecameActive() =>
        TransitionRunner.Play(BecomeActive, base.OnBecameActive, nameof(BottomFadingStackScreen));

    public override void OnBecameInactive() =>
        TransitionRunner.Play(BecomeInactive, base.OnBecameInactive, nameof(BottomFadingStackScreen));

    protected void HandleCloseButton() => Navigator.Pop();

    /// <summary>Fades and slides the panel down, then deactivates the sheet.</summary>
    protected async Task Hide()
    {
        await FadeSlide.Out(_canvasGroup, _panel, _restPosition, _blurredBackground);
        Node.SetActive(false);
    }

    private async Task Appear()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        // A pooled sheet comes back where its last hiding left the panel: keep the first rest.
        if (!_isDisappeared)
            _restPosition = _panel.AnchoredPosition;
        // Once per sheet, even when a pooled one appears again.
        _closeButton.OnClick -= HandleCloseButton;
        _closeButton.OnClick += HandleCloseButton;
        if (_blurredBackground is not null)
            await _blurredBackground.Hide(0);
    }

    private async Task BecomeActive()
    {
        Node.SetActive(true);
        await FadeSlide.In(_canvasGroup, _panel, _restPosition, _blurredBackground);
    }

    private async Task Disappear()
    {
        _isDisappeared = true;
        await Hide();
    }

    private async Task BecomeInactive()
    {
        if (!_isDisappeared)
            await Hide();
    }
}
