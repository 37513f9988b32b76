using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;

namespace Glimra.UI;

/// <summary>Bounces its dots up and down for ever, each a little after the one before, in a wave.</summary>
public sealed class LoadingDotAnimation : Component
{
    private const float kStepDuration = 0.3f;
    private const float kStartDelay = 0.3f;
    private const int kNextDotDelayMs = 200;

    private readonly List<RectTransform> _dots = [];
    private readonly List<Sequence> _sequences = [];
    private float _amplidute = 10;

    public List<RectTransform> Dots => _dots;

    /// <summary>How far each dot rises, in canvas units.</summary>
    public float Amplitude
    {
        get => _amplidute;
        set => _amplidute = value;
    }

    protected override void Start() => Play().Forget(nameof(LoadingDotAnimation));

    protected override void OnDestroy()
    {
        foreach (var sequence in _sequences)
            sequence.Kill();
        _sequences.Clear();
    }

    private async Task Play()
    {
        foreach (var dot in _dots)
        {
            if (IsDestroyed)
                return;
            var restY = dot.AnchoredPosition.Y;
            var sequence = Tween.Sequence()
                .Append(dot.DOAnchorPosY(restY + _amplidute, kStepDuration))
                .Append(dot.DOAnchorPosY(restY, kStepDuration))
                .SetDelay(kStartDelay)
                .SetLoops(-1);
            _sequences.Add(sequence);
            await Loop.Delay(kNextDotDelayMs);
        }
    }
}
