using Glimra.Engine.Audio;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SilentAudioBackend _device = new();
    private readonly AudioMixer _mixer = new();
    private readonly AudioMixerGroup _sfx;

    public AudioSourceTests()
    {
        AudioOutput.Use(_host.Loop, _device);
        _sfx = _mixer.AddGroup("SFX");
        _mixer.ExposeParameter("sfxVol", _sfx);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NonLoopingClipStopsWhenItsLengthHasPassedOnTheLoopClock()
    {
        var source = MakeSource(Clip(seconds: 0.1f));

        source.Play();
        _host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Single(_device.Voices);

        _host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void LoopingClipPlaysUntilStopped()
    {
        var source = MakeSource(Clip(seconds: 0.1f));
        source.Looping = true;

        source.Play();
        _host.Advance(TimeSpan.FromSeconds(2));
        Assert.True(source.IsPlaying);
        Assert.True(Assert.Single(_device.Voices).Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void DeviceGainIsVolumeTimesTheGroupChainAndFollowsTheMixer()
    {
        var source = MakeSource(Clip(seconds: 1f));
        source.Volume = 0.5f;
        _mixer.SetFloat("sfxVol", -6.0206f);

        source.Play();
        var voice = Assert.Single(_device.Voices);
        Assert.Equal(0.25f, voice.Gain, 4);

        _mixer.SetFloat("sfxVol", -80f);
        _host.RunFrames(1);
        Assert.Equal(0f, voice.Gain);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayingAgainRestartsWithOneVoice()
    {
        var source = MakeSource(Clip(seconds: 0.1f));
        source.Play();
        _host.RunFrames(4);
        var first = _device.Voices[0];

        source.Play();
        _host.RunFrames(4);

        Assert.True(first.IsStopped);
        Assert.True(source.IsPlaying);
        Assert.Single(_device.Voices);
    }

    [Fact]
    public void DisablingOrDestroyingTheSourceStopsIt()
    {
        var disabled = MakeSource(Clip(seconds: 1f));
        var destroyed = MakeSource(Clip(seconds: 1f));
        disabled.Play();
        destroyed.Play();

        disabled.Node.SetActive(false);
        destroyed.Node.Destroy();

        Assert.False(disabled.IsPlaying);
        Assert.False(destroyed.IsPlaying);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void PlayWithoutAClipOrWhileInactiveWarnsAndStaysSilent()
    {
        using var log = Log.Capture();
        var empty = MakeSource(null);
        var inactive = MakeSource(Clip(seconds: 1f));
        inactive.Node.SetActive(false);

        empty.Play();
        inactive.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(inactive.IsPlaying);
        Assert.Empty(_device.Voices);
        Assert.True(log.Contains(LogLevel.Warning, "has no clip to play"));
        Assert.True(log.Contains(LogLevel.Warning, "cannot play while it is inactive"));
    }

    [Fact]
    public void ALoopWithoutADeviceGetsASilentOneThatStillKeepsTime()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var source = new Node("Click", host.Scene.Root).AddComponent<AudioSource>();
        source.Clip = GeneratedClips.ButtonClick;

        source.Play();
        source.Play();

        Assert.IsType<SilentAudioBackend>(AudioOutput.For(host.Loop));
        Assert.Single(log.Lines.Messages(LogLevel.Information), m => m.Contains("No audio device", StringComparison.Ordinal));
        Assert.True(source.IsPlaying);
        host.Advance(TimeSpan.FromSeconds(GeneratedClips.ButtonClick.Length + 0.05));
        Assert.False(source.IsPlaying);
    }

    private AudioSource MakeSource(AudioClip? clip)
    {
        var source = new Node("Sound", _host.Scene.Root).AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = _sfx;
        return source;
    }

    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1, 1000);
}
