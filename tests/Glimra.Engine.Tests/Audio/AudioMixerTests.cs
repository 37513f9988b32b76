/*
 * Checks the mixer's arithmetic without playing any sound: the conversion between decibels and
 * linear gain, the product of gains along a group's parents, and levels set by name through
 * exposed parameters. Each test builds its own mixer, so no level or group name carries over.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Logging;

namespace Glimra.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1 and 20 dB gives 10. At -80 dB the formula would give
    /// 0.0001, but the floor counts as full silence, and four decimals are enough to tell the two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsBecomeAmplitudeGains(float decibels, float gain) =>
        Assert.Equal(gain, Decibels.ToGain(decibels), 4);

    /// <summary>
    /// Zero gain has no finite decibel value, so it maps to the -80 dB floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    public void GainsBecomeDecibels(float gain, float decibels) =>
        Assert.Equal(decibels, Decibels.FromGain(gain), 3);

    [Fact]
    public void GroupGainMultipliesAlongItsChainToTheMaster()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var clicks = mixer.AddGroup("Clicks", sfx);
        mixer.Master.VolumeDecibels = -6.0206f;
        sfx.VolumeDecibels = -20f;

        // A group added without a parent hangs under the master.
        Assert.Same(mixer.Master, sfx.Parent);
        // Master 0.5 times SFX 0.1 times the untouched Clicks group's 1 gives 0.05.
        Assert.Equal(0.05f, clicks.LinearGain, 4);
        Assert.Equal(0.5f, mixer.Master.LinearGain, 4);

        mixer.Master.VolumeDecibels = -80f;
        Assert.Equal(0f, clicks.LinearGain);
    }

    [Fact]
    public void ExposedParametersSetAndReadTheirGroupsLevel()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeParameter("musicVol", music);
        mixer.ExposeParameter("sfxVol", sfx);

        Assert.True(mixer.SetFloat("musicVol", -80f));
        Assert.True(mixer.SetFloat("sfxVol", -40f));

        Assert.True(mixer.GetFloat("musicVol", out var musicLevel));
        Assert.Equal(-80f, musicLevel);
        Assert.Equal(0f, music.LinearGain);
        Assert.Equal(0.01f, sfx.LinearGain, 4);
        Assert.Equal(0f, mixer.Master.VolumeDecibels);
    }

    /// <summary>
    /// NaN fails every comparison, so a plain clamp would let it through; it has to end at the
    /// silent floor.
    /// </summary>
    [Theory]
    [InlineData(-200f, -80f)]
    [InlineData(50f, 20f)]
    [InlineData(float.NaN, -80f)]
    public void LevelsStayWithinTheMixersRange(float requested, float kept)
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter("masterVol", mixer.Master);

        mixer.SetFloat("masterVol", requested);

        Assert.True(mixer.GetFloat("masterVol", out var level));
        Assert.Equal(kept, level);
    }

    [Fact]
    public void UnknownParameterIsRefusedWithAWarning()
    {
        using var log = Log.Capture();
        var mixer = new AudioMixer();

        Assert.False(mixer.SetFloat("musicVol", -10f));
        Assert.False(mixer.GetFloat("musicVol", out _));
        Assert.True(log.Contains(LogLevel.Warning, "no exposed parameter \"musicVol\""));
    }

    [Fact]
    public void GroupNamesAreUniqueAndFound()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");

        Assert.Same(music, mixer.FindGroup("Music"));
        Assert.Same(mixer.Master, mixer.FindGroup(AudioMixer.MasterGroupName));
        Assert.Throws<InvalidOperationException>(() => mixer.AddGroup("Music"));
        // A parent must belong to the same mixer.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Other", new AudioMixer().Master));
    }
}
