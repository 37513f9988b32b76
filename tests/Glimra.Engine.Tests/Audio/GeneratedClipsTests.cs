/*
 * Checks the click and toggle sounds that the engine makes in code: their length, peak, quiet
 * edges, pitch direction and sharing. The clips are looked up by name so that one test can cover
 * several, and pitch is estimated by counting sign changes in a time window.
 */
using Glimra.Engine.Audio;

namespace Glimra.Engine.Tests.Audio;

public class GeneratedClipsTests
{
    /// <summary>
    /// Each row holds a clip's name and its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips() => new()
    {
        { nameof(GeneratedClips.ButtonClick), 0.03f, 0.08f },
        { nameof(GeneratedClips.ToggleOn), 0.1f, 0.25f },
        { nameof(GeneratedClips.ToggleOff), 0.1f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreShortMonoAndPeakBelowClipping(string name, float shortest, float longest)
    {
        var clip = ByName(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, shortest, longest);
        var samples = clip.Samples.ToArray();
        // Max ranks NaN below every other number, so the peak check alone would not notice one.
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0.5f, samples.Max(Math.Abs), 3);
    }

    [Theory]
    [InlineData(nameof(GeneratedClips.ButtonClick))]
    [InlineData(nameof(GeneratedClips.ToggleOn))]
    [InlineData(nameof(GeneratedClips.ToggleOff))]
    public void ClipsStartAndEndInSilenceSoTheyDoNotClick(string name)
    {
        var samples = ByName(name).Samples;

        // A jump between silence and a loud first or last sample would itself be heard as a click.
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void ToggleOnRisesAndToggleOffFalls()
    {
        var on = GeneratedClips.ToggleOn;
        var off = GeneratedClips.ToggleOff;

        // Both windows last 0.04 s, one early and one late. The toggle clips must run for at least
        // 0.13 s, or the late window reads past their samples.
        Assert.True(CrossingsPerSecond(on, 0.01, 0.05) < CrossingsPerSecond(on, 0.09, 0.13));
        Assert.True(CrossingsPerSecond(off, 0.01, 0.05) > CrossingsPerSecond(off, 0.09, 0.13));
    }

    [Fact]
    public void ClipsAreMadeOnceAndShared() => Assert.Same(GeneratedClips.ButtonClick, GeneratedClips.ButtonClick);

    /// <summary>
    /// Any name but the first two gives ToggleOff, so a new clip needs its own arm here.
    /// </summary>
    private static AudioClip ByName(string name) => name switch
    {
        nameof(GeneratedClips.ButtonClick) => GeneratedClips.ButtonClick,
        nameof(GeneratedClips.ToggleOn) => GeneratedClips.ToggleOn,
        _ => GeneratedClips.ToggleOff,
    };

    // Sign changes per second roughly track the pitch of the strongest partial.
    private static double CrossingsPerSecond(AudioClip clip, double from, double to)
    {
        var samples = clip.Samples;
        var first = (int)(from * clip.SampleRate);
        var last = (int)(to * clip.SampleRate);
        var crossings = 0;
        // Starts one past the window's first sample, as each step looks back at the one before.
        // Zero counts as positive.
        for (var i = first + 1; i < last; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
                crossings++;
        }

        // A pure tone crosses zero twice per cycle, so 440 Hz gives about 880; the tests only
        // compare such values with each other.
        return crossings / (to - from);
    }
}
