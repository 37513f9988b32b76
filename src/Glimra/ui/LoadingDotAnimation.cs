/*
 * Builds a row of dots and gives each an endless up-and-down tween sequence. Start records the
 * rest heights and begins the first run; later enables begin a new one, and disabling kills the
 * sequences and puts the dots back at rest. Since a run starts its dots one by one across awaits,
 * a shared run number tells a waiting run that it has been replaced or stopped.
 */
using System.Numerics;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;

namespace Glimra.UI;

/// <summary>
/// Bounces its dots up and down for ever, each a little after the one before, in a wave. It rests
/// while hidden, so a loader that is not shown keeps no tween running.
/// </summary>
public sealed class LoadingDotAnimation : Component
{
    private const float kStepDuration = 0.3f;
    private const float kStartDelay = 0.3f;
    private const int kNextDotDelayMs = 200;

    private readonly List<RectTransform> _dots = [];
    private readonly List<Sequence> _sequences = [];
    private readonly List<float> _restY = [];
    private float _amplidute = 10;
    private bool _started;
    /// <summary>
    /// Number of the current run; a run that finds another number here after a wait must add
    /// nothing more.
    /// </summary>
    private int _run;

    public List<RectTransform> Dots => _dots;

    /// <summary>A row of <paramref name="count"/> round dots centred at <paramref name="position"/> in the parent, bouncing.</summary>
    public static LoadingDotAnimation Create(Node parent, Vector2 position, float dotSize, Color color, int count = 3)
    {
        var row = UiNodes.Centered(parent, "LoadingDots", new Vector2(count * dotSize * 2, dotSize * 3), position);
        var animation = row.AddComponent<LoadingDotAnimation>();
        animation.Amplitude = dotSize;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0 with gaps of one dot: three dots of size 18 stand at -36, 0
            // and 36.
            var x = (i - ((count - 1) / 2f)) * dotSize * 2;
            var dot = UiNodes.Centered(row, $"Dot{i}", new Vector2(dotSize, dotSize), new Vector2(x, -dotSize / 2));
            UiNodes.Fill(dot, color, dotSize / 2).RaycastTarget = false;
            animation._dots.Add(dot.RectTransform);
        }

        return animation;
    }

    /// <summary>How far each dot rises, in canvas units.</summary>
    public float Amplitude
    {
        get => _amplidute;
        set => _amplidute = value;
    }

    protected override void Start()
    {
        // Taken once, before any tween moves a dot; both the bounce and the reset count from these
        // heights.
        foreach (var dot in _dots)
            _restY.Add(dot.AnchoredPosition.Y);
        _started = true;
        Play().Forget(nameof(LoadingDotAnimation));
    }

    protected override void OnEnable()
    {
        // Before Start there are no rest heights to index, so Start makes the first run itself.
        if (_started)
            Play().Forget(nameof(LoadingDotAnimation));
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => KillSequences();

    private void KillSequences()
    {
        // Outdates a run still waiting between dots, which would otherwise add a sequence after
        // the list is cleared.
        _run++;
        foreach (var sequence in _sequences)
            sequence.Kill();
        _sequences.Clear();
    }

    private void Stop()
    {
        KillSequences();
        for (var i = 0; i < _restY.Count; i++)
            _dots[i].AnchoredPosition = _dots[i].AnchoredPosition with { Y = _restY[i] };
    }

    private async Task Play()
    {
        var run = ++_run;
        for (var i = 0; i < _dots.Count; i++)
        {
            // Checked for each dot because the component can be destroyed, hidden or restarted
            // during the delay below.
            if (IsDestroyed || run != _run)
                return;
            var dot = _dots[i];
            var restY = _restY[i];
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
