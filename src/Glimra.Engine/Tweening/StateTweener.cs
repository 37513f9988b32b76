namespace Glimra.Engine.Tweening;

/// <summary>A tweener that reads and writes through static accessors over a state, so making one allocates no closure.</summary>
internal sealed class StateTweener<TState, T>(TState state, Func<TState, T> read, Action<TState, T> write, T end, float duration, Func<T, T, float, T> lerp)
    : Tweener<T>(end, duration, lerp)
{
    private protected override T Read() => read(state);

    private protected override void Write(T value) => write(state, value);
}
