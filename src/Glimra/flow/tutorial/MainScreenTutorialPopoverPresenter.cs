using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.Flow;

/// <summary>Shows one of the tutorial's three popovers at a time, cross-fading between them.</summary>
public sealed partial class MainScreenTutorialPopoverPresenter : Component
{
    private const float kFadeDuration = 0.2f;
    private const int kFadeMilliseconds = 200;

    private CanvasGroup _promptPopover = null!;
    private CanvasGroup _categoryPopover = null!;
    private CanvasGroup _generatePopover = null!;
    private CanvasGroup[] _popovers = [];
    private MainTutorialPopover? _currentPopover;

    public MainTutorialPopover? CurrentPopover => _currentPopover;

    public CanvasGroup PopoverGroup(MainTutorialPopover popover) => _popovers[(int)popover];

    /// <summary>Fades the others out, then the popover in; nothing when it is already the one shown.</summary>
    public void Show(MainTutorialPopover popover) => ShowAfterFadeOut(popover).Forget(nameof(MainScreenTutorialPopoverPresenter));

    public void Hide()
    {
        _currentPopover = null;
        FadeAllOut();
    }

    protected override void Awake() => _popovers = [_promptPopover, _categoryPopover, _generatePopover];

    protected override void Start()
    {
        foreach (var popover in _popovers)
            popover.Alpha = 0;
    }

    private async Task ShowAfterFadeOut(MainTutorialPopover popover)
    {
        if (_currentPopover == popover)
            return;
        _currentPopover = popover;
        FadeAllOut();
        await Loop.Delay(kFadeMilliseconds);
        // Another popover, or none, may have been asked for meanwhile; the last request wins.
        if (_currentPopover == popover && !IsDestroyed)
            Fade(_popovers[(int)popover], 1);
    }

    private void FadeAllOut()
    {
        foreach (var popover in _popovers)
            Fade(popover, 0);
    }

    // One fade per popover at a time, so a fade started later is the one that ends last.
    private static void Fade(CanvasGroup popover, float alpha)
    {
        Tweens.Kill(popover);
        _ = popover.DOFade(alpha, kFadeDuration);
    }
}
