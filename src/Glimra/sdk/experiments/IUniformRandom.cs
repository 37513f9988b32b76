namespace CorvelSdk;

/// <summary>The uniform generator experiment draws come from.</summary>
public interface IUniformRandom
{
    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    float Range(float min, float max);
}
