/*
 * Checks how an audio source starts, times and ends its playback, using a headless host and a
 * silent device that lists the voices now playing. Playing a source adds a voice to the device,
 * running frames moves the loop clock that ends a clip, and the tests compare the source's state
 * with the device's list. MixedAudio wires host, device and mixer together; the last test leaves
 * the device out to see what a loop gets by default.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void NonLoopingClipStopsWhenItsLengthHasPassedOnTheLoopClock()
    {
        using var audio = new MixedAudio();
        var source = audio.MakeSource(Clip(seconds: 0.1f));

        source.Play();
        // The end at 0.1 s falls between the fifth and the seventh frame, which fits steps of 1/60
        // s: 5/60 is 0.083 and 7/60 is 0.117.
        audio.Host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Single(audio.Device.Voices);

        audio.Host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void LoopingClipPlaysUntilStopped()
    {
        using var audio = new MixedAudio();
        var source = audio.MakeSource(Clip(seconds: 0.1f));
        source.Looping = true;

        source.Play();
        // Two seconds is twenty times the clip's length, so only looping can keep it playing.
        audio.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.True(source.IsPlaying);
        Assert.True(Assert.Single(audio.Device.Voices).Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void DeviceGainIsVolumeTimesTheGroupChainAndFollowsTheMixer()
    {
        using var audio = new MixedAudio();
        var source = audio.MakeSource(Clip(seconds: 1f));
        source.Volume = 0.5f;
        audio.Mixer.SetFloat("sfxVol", -6.0206f);

        source.Play();
        var voice = Assert.Single(audio.Device.Voices);
        // Source volume 0.5 times the group's 0.5 (-6.0206 dB) gives 0.25.
        Assert.Equal(0.25f, voice.Gain, 4);

        audio.Mixer.SetFloat("sfxVol", -80f);
        // The voice is already playing, so a frame is run before its gain is compared with the new
        // mixer level. Silence by level does not end playback.
        audio.Host.RunFrames(1);
        Assert.Equal(0f, voice.Gain);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayingAgainRestartsWithOneVoice()
    {
        using var audio = new MixedAudio();
        var source = audio.MakeSource(Clip(seconds: 0.1f));
        source.Play();
        audio.Host.RunFrames(4);
        // Kept now because a stopped voice leaves the device's list.
        var first = audio.Device.Voices[0];

        source.Play();
        // Eight frames in all outlast the 0.1 s clip, so the source can still be playing only if
        // the second Play restarted its clock.
        audio.Host.RunFrames(4);

        Assert.True(first.IsStopped);
        Assert.True(source.IsPlaying);
        Assert.Single(audio.Device.Voices);
    }

    [Fact]
    public void DisablingOrDestroyingTheSourceStopsIt()
    {
        using var audio = new MixedAudio();
        var disabled = audio.MakeSource(Clip(seconds: 1f));
        var destroyed = audio.MakeSource(Clip(seconds: 1f));
        disabled.Play();
        destroyed.Play();

        disabled.Node.SetActive(false);
        destroyed.Node.Destroy();

        // No frame runs in between: deactivating and destroying must stop the voice themselves.
        Assert.False(disabled.IsPlaying);
        Assert.False(destroyed.IsPlaying);
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void PlayWithoutAClipOrWhileInactiveWarnsAndStaysSilent()
    {
        using var audio = new MixedAudio();
        using var log = Log.Capture();
        var empty = audio.MakeSource(null);
        var inactive = audio.MakeSource(Clip(seconds: 1f));
        inactive.Node.SetActive(false);

        empty.Play();
        inactive.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(inactive.IsPlaying);
        Assert.Empty(audio.Device.Voices);
        Assert.True(log.Contains(LogLevel.Warning, "has no clip to play"));
        Assert.True(log.Contains(LogLevel.Warning, "cannot play while it is inactive"));
    }

    [Fact]
    public void ALoopWithoutADeviceGetsASilentOneThatStillKeepsTime()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        // No device is registered for this loop, unlike in MixedAudio, so one has to be supplied
        // when it is needed.
        var source = new Node("Click", host.Scene.Root).AddComponent<AudioSource>();
        source.Clip = GeneratedClips.ButtonClick;

        source.Play();
        source.Play();

        Assert.IsType<SilentAudioBackend>(AudioOutput.For(host.Loop));
        // Two plays but one message: the silent device is made once for the loop, not for each
        // play.
        Assert.Single(log.Lines.Messages(LogLevel.Information), m => m.Contains("No audio device", StringComparison.Ordinal));
        Assert.True(source.IsPlaying);
        host.Advance(TimeSpan.FromSeconds(GeneratedClips.ButtonClick.Length + 0.05));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// One channel at 1000 samples per second, so 0.1 s becomes 100 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A host whose loop plays into a recording device through an "SFX" mixer group.</summary>
    private sealed class MixedAudio : IDisposable
    {
        private readonly AudioMixerGroup _sfx;

        /// <summary>
        /// Property initializers run before this body, so the host, device and mixer exist here.
        /// The device is registered before any source is made, so that the sources play into it.
        /// </summary>
        public MixedAudio()
        {
            AudioOutput.Use(Host.Loop, Device);
            _sfx = Mixer.AddGroup("SFX");
            Mixer.ExposeParameter("sfxVol", _sfx);
        }

        public HeadlessHost Host { get; } = new();

        public SilentAudioBackend Device { get; } = new();

        public AudioMixer Mixer { get; } = new();

        public AudioSource MakeSource(AudioClip? clip)
        {
            var source = new Node("Sound", Host.Scene.Root).AddComponent<AudioSource>();
            source.Clip = clip;
            source.OutputGroup = _sfx;
            return source;
        }

        public void Dispose() => Host.Dispose();
    }
}
