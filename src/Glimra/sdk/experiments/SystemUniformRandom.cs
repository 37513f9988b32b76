namespace CorvelSdk;

/// <summary>The platform's unseeded generator, on a grid of 2^24 steps so that both ends can come up.</summary>
public sealed class SystemUniformRandom : IUniformRandom
{
    private const int kSteps = 1 << 24;

    public static SystemUniformRandom Shared { get; } = new();

    public float Range(float min, float max)
    {
#pragma warning disable CA5394 // experiment draws are not security-sensitive
        var step = Random.Shared.Next(0, kSteps + 1);
#pragma warning restore CA5394
        return min + (max - min) * (step / (float)kSteps);
    }
}
