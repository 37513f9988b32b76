using Glimra.Frame.Signals;
using System.Globalization;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Frame;

namespace Services.Bootstrap;

/// <summary>The start-up progress: a filled bar and its percentage, counting up on every report.</summary>
public sealed class BootstrapProgressBar : Component
{
    private const float kAnimationDuration = 0.2f;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    private int _progress;

    // Filled by the start-up screen's template.
    internal Image _fillImage = null!;
    internal Text _progressText = null!;

    protected override void Awake()
    {
        _fillImage.FillAmount = 0.1f;
        _progressText.Value = "10%";
        _signalBus.Subscribe<AppLoadingProgressSignal>(OnProgress);
    }

    protected override void OnDestroy() => _signalBus.TryUnsubscribe<AppLoadingProgressSignal>(OnProgress);

    private void OnProgress(AppLoadingProgressSignal signal)
    {
        Tweens.Kill(_fillImage);
        Tweens.Kill(_progressText);
        _fillImage.DOFillAmount(signal.progress, kAnimationDuration);
        var percent = (int)(signal.progress * 100);
        _progressText.DOCounter(_progress, percent, kAnimationDuration, thousandsSeparator: true, CultureInfo.CurrentCulture)
            .OnUpdate(() => _progressText.Value += "%");
        _progress = percent;
    }
}
