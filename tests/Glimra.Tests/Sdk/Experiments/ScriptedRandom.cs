using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>Answers the given draws in order and notes the range of each request.</summary>
public sealed class ScriptedRandom(params float[] draws) : IUniformRandom
{
    private readonly Queue<float> _draws = new(draws);

    public List<(float Min, float Max)> Requests { get; } = [];

    public float Range(float min, float max)
    {
        Requests.Add((min, max));
        return _draws.Count > 0 ? _draws.Dequeue() : throw new InvalidOperationException($"No draw scripted for the range {min} to {max}");
    }
}
