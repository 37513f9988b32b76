using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// A full screen that fades and slides in and out, on appearing and disappearing or on becoming
/// active and inactive, with an optional backdrop animated alongside.
/// </summary>
public abstract class FadingStackScreen : StackScreen
{
    private BlurredBackground? _blurredBackground;
    private TransitionType _transitionType;
    private bool _leaveEnabledAfterHide;
    private CanvasGroup _canvasGroup = null!;
    private RectTransform _rectTransform = null!;
    private Vector2 _restPosition;
    private bool _isDisappeared;

    public TransitionType Transition
    {
        get => _transitionType;
        protected set => _transitionType = value;
    }

    protected BlurredBackground? BlurredBackground
    {
        get => _blurredBackground;
        set => _blurredBackground = value;
    }

    /// <summary>Keep the object active when covered (only with <see cref="TransitionType.InAppearingOutDisappear"/>).</summary>
    protected bool LeaveEnabledAfterHide
    {
        get => _leaveEnabledAfterHide;
        set => _leaveEnabledAfterHide = value;
    }

    public override void OnAppear(Action? onComplete) =>
        TransitionRunner.Play(Appear, () => base.OnAppear(onComplete), nameof(FadingStackScreen));

    public override void OnDisappear(Action? onComplete) =>
        TransitionRunner.Play(Disappear, () => base.OnDisappear(onComplete), nameof(FadingStackScreen));

    public override void OnBecameActive() =>
        TransitionRunner.Play(BecomeActive, base.OnBecameActive, nameof(FadingStackScreen));

    public override void OnBecameInactive() =>
        TransitionRunner.Play(BecomeInactive, base.OnBecameInactive, nameof(FadingStackScreen));

    protected Task Show()
    {
        Node.SetActive(true);
        return FadeSlide.In(_canvasGroup, _rectTransform, _restPosition, _blurredBackground);
    }

    /// <summary>Fades out and leaves the object active.</summary>
    protected Task Hide() => FadeSlide.Out(_canvasGroup, _rectTransform, _restPosition, _blurredBackground);

    private async Task Appear()
    {
        _rectTransform = RectTransform;
        _canvasGroup = GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        // A pooled screen comes back where its last disappearance left it, 50 units low: keep the first rest.
        if (!_isDisappeared)
            _restPosition = _rectTransform.AnchoredPosition;
        if (_blurredBackground is not null)
            await _blurredBackground.Hide(0);
        if (_transitionType == TransitionType.InAppearingOutDisappear)
            await Show();
    }

    private async Task Disappear()
    {
        // The screen being uncovered shows through while this one fades.
        if (Navigator.Current is FadingStackScreen { Transition: TransitionType.InAppearingOutDisappear } uncovered)
            uncovered.Node.SetActive(true);
        _isDisappeared = true;
        await Hide();
    }

    private async Task BecomeActive()
    {
        Node.SetActive(true);
        if (_transitionType == TransitionType.InOutOnActivity)
            await Show();
    }

    private async Task BecomeInactive()
    {
        if (_transitionType == TransitionType.InOutOnActivity && !_isDisappeared)
            await Hide();
        if (!(_leaveEnabledAfterHide && _transitionType == TransitionType.InAppearingOutDisappear))
            Node.SetActive(false);
    }
}
