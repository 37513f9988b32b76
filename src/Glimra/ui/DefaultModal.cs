using Glimra.Engine.Loop;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// The shell of every modal: a popup that rises and fades in over a blurred backdrop, and sinks and
/// fades out when the modal goes; each of its close buttons closes it.
/// </summary>
public abstract partial class DefaultModal : QueueScreen
{
    /// <summary>The popup's anchored height before it rises and after it sinks.</summary>
    public const float kHiddenOffset = -136;

    /// <summary>Where the popup rests when <see cref="LowerModal"/> is set.</summary>
    public const float kLowerModalPosition = -40;

    public const float kAppearanceDuration = 0.5f;

    private readonly List<Button> _closeButtons = [];
    private BlurredBackground? _background;
    private Image _popup = null!;
    private CanvasGroup _popupCanvasGroup = null!;
    private bool _lowerModal;
    private bool _animatedAppearance = true;

    protected BlurredBackground? Background
    {
        get => _background;
        set => _background = value;
    }

    protected Image Popup
    {
        get => _popup;
        set => _popup = value;
    }

    protected CanvasGroup PopupCanvasGroup
    {
        get => _popupCanvasGroup;
        set => _popupCanvasGroup = value;
    }

    /// <summary>Rest the popup 40 units lower.</summary>
    protected bool LowerModal
    {
        get => _lowerModal;
        set => _lowerModal = value;
    }

    /// <summary>Animate over half a second, or switch at once.</summary>
    protected bool AnimatedAppearance
    {
        get => _animatedAppearance;
        set => _animatedAppearance = value;
    }

    protected List<Button> CloseButtons => _closeButtons;

    private float Duration => _animatedAppearance ? kAppearanceDuration : 0;

    public override void OnAppear(Action? onComplete) =>
        TransitionRunner.Play(Appear, () => base.OnAppear(onComplete), nameof(DefaultModal));

    public override void OnDisappear(Action? onComplete) =>
        TransitionRunner.Play(Disappear, () => base.OnDisappear(onComplete), nameof(DefaultModal));

    /// <summary>Closes the modal, when it is the one showing.</summary>
    protected virtual void HandleCloseButtonClick()
    {
        // A second tap while this modal goes away must not close the one behind it.
        if (Navigator.Current == this)
            Navigator.Dequeue();
    }

    protected override void Start()
    {
        foreach (var button in _closeButtons)
            button.OnClick += HandleCloseButtonClick;
    }

    private async Task Appear()
    {
        var duration = Duration;
        _background?.Show(duration).Forget(nameof(DefaultModal));
        var popup = _popup.RectTransform;
        popup.AnchoredPosition = new(0, kHiddenOffset);
        _ = popup.DOAnchorPosY(_lowerModal ? kLowerModalPosition : 0, duration);
        await _popupCanvasGroup.DOFade(1, duration);
    }

    private async Task Disappear()
    {
        var duration = Duration;
        _background?.Hide(duration).Forget(nameof(DefaultModal));
        _ = _popup.RectTransform.DOAnchorPosY(kHiddenOffset, duration);
        await _popupCanvasGroup.DOFade(0, duration);
    }
}
