using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;

namespace Glimra.UI;

/// <summary>
/// Plays a small tween each time its object is enabled: from a start state, after a delay, with an
/// ease and loops. Disabling the object stops it; enabling it again starts over.
/// </summary>
public abstract class BaseComponentAnimation : Component
{
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.OutBack;

    /// <summary>-1 loops for ever; 0 and 1 play once.</summary>
    public int loops;

    public LoopType loopType = LoopType.Restart;

    private Sequence? _sequence;

    /// <summary>Puts the animated property at its start value.</summary>
    protected abstract void SetStartState();

    /// <summary>The tween from the start state; the sequence sets its ease.</summary>
    protected abstract Tween CreateTween();

    protected override void OnEnable()
    {
        _sequence?.Kill();
        SetStartState();
        _sequence = Tween.Sequence()
            .AppendInterval(delay)
            .Append(CreateTween().SetEase(ease))
            .SetLoops(loops, loopType);
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
