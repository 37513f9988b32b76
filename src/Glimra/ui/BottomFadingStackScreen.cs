using System.Numerics;
using Glimra.Engine.Loop;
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

    public override void OnAppear(Action? onComplete) => Appear(onComplete).Forget(nameof(BottomFadingStackScreen));

    public override void OnDisappear(Action? onComplete) => Disappear(onComplete).Forget(nameof(BottomFadingStackScreen));

    public override void OnBecameActive() => BecomeActive().Forget(nameof(BottomFadingStackScreen));

    public override void OnBecameInactive() => BecomeInactive().Forget(nameof(BottomFadingStackScreen));

    protected void HandleCloseButton() => Navigator.Pop();

    /// <summary>Fades and slides the panel down, then deactivates the sheet.</summary>
    protected async Task Hide()
    {
        await FadeSlide.Out(_canvasGroup, _panel, _restPosition, _blurredBackground);
        Node.SetActive(false);
    }

    private async Task Appear(Action? onComplete)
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
        base.OnAppear(onComplete);
    }

    private async Task BecomeActive()
    {
        Node.SetActive(true);
        await FadeSlide.In(_canvasGroup, _panel, _restPosition, _blurredBackground);
        base.OnBecameActive();
    }

    private async Task Disappear(Action? onComplete)
    {
        _isDisappeared = true;
        await Hide();
        base.OnDisappear(onComplete);
    }

    private async Task BecomeInactive()
    {
        if (!_isDisappeared)
            await Hide();
        base.OnBecameInactive();
    }
}
