namespace Glimra.Engine.Tweening;

/// <summary>Drives one value from its start (the value when the tween begins, unless given) to an end.</summary>
public abstract class Tweener<T> : Tween
{
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasStart;

    private protected Tweener(T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, Tweens.DefaultEase)
    {
        EndValue = end;
        _lerp = lerp;
    }

    public T StartValue { get; private set; } = default!;

    public T EndValue { get; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start)
    {
        StartValue = start;
        _hasStart = true;
        return this;
    }

    private protected abstract T Read();

    private protected abstract void Write(T value);

    private protected override void OnBegin()
    {
        if (!_hasStart)
            StartValue = Read();
    }

    private protected override void ApplyLoopTime(int loop, double time) =>
        Write(_lerp(StartValue, EndValue, Progress(loop, time)));

    private protected override void OnRewind() => Write(StartValue);
}
