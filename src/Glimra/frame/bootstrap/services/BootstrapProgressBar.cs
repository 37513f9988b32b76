using Glimra.Frame.Signals;
using System.Globalization;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Frame;

namespace Services.Bootstrap;

/// <summary>
/// The start-up progress: a filled bar and its percentage, counting up on every report. The label is
/// read off the bar as it moves, so the two always agree.
/// </summary>
public sealed class BootstrapProgressBar : Component
{
    private const float kAnimationDuration = 0.2f;
    private const float kStart = 0.1f;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    private int _shownPercent = -1;

    // Filled by the start-up screen's template.
    internal Image _fillImage = null!;
    internal Text _progressText = null!;

    protected override void Awake()
    {
        _fillImage.FillAmount = kStart;
        ShowPercent();
        _signalBus.Subscribe<AppLoadingProgressSignal>(OnProgress);
    }

    protected override void OnDestroy() => _signalBus.TryUnsubscribe<AppLoadingProgressSignal>(OnProgress);

    private void OnProgress(AppLoadingProgressSignal signal)
    {
        Tweens.Kill(_fillImage);
        _fillImage.DOFillAmount(signal.progress, kAnimationDuration).OnUpdate(ShowPercent).OnComplete(ShowPercent);
    }

    private void ShowPercent()
    {
        var percent = (int)MathF.Round(_fillImage.FillAmount * 100);
        if (percent == _shownPercent)
            return;
        _shownPercent = percent;
        _progressText.Value = percent.ToString(CultureInfo.CurrentCulture) + "%";
    }
}
