/*
 * Runs the audio service against a real mixer in a headless scene. Compose wires a fresh container
 * for each call, with the scene, a mixer whose two volume parameters are exposed and two source
 * items, then builds it and resolves the service. One test reads the levels back from the mixer in
 * decibels; the other follows a source from its creation under the holder node to its destruction.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Frame;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Frame;

public class AudioServiceTests
{
    private sealed class ClickTemplate : NodeTemplate
    {
        public override string Name => "Click";

        protected override void Build(Node root) => root.AddComponent<AudioSource>().Clip = GeneratedClips.ButtonClick;
    }

    private static (IAudioService Service, AudioMixer Mixer, DiContainer Container) Compose(HeadlessHost host)
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter(AudioService.kMusicVolMixerParam, mixer.AddGroup("Music"));
        mixer.ExposeParameter(AudioService.kSFXVolMixerParam, mixer.AddGroup("SFX"));
        var container = new DiContainer();
        container.BindInstance(host.Scene);
        // The "empty" item is listed but has no template, a different case from an id that is not
        // listed at all; both must give null.
        container.BindInstance(new AudioConfig(mixer, [new AudioSourceItem("click", new ClickTemplate()), new AudioSourceItem("empty", null)]));
        container.Install(new AudioServiceInstaller());
        container.Build();
        return (container.Resolve<IAudioService>(), mixer, container);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void LevelsAreClampedAndMappedOntoDecibels(float level, float expected)
    {
        using var host = new HeadlessHost();
        var (service, mixer, _) = Compose(host);
        // The expected values fit -80 + 80 * level with the level first cut to 0..1: 0.5 gives
        // -40, while 2 counts as 1 and gives 0.
        service.SetMusicLevel(level);
        service.SetSFXLevel(level);
        Assert.True(mixer.GetFloat(AudioService.kMusicVolMixerParam, out var music));
        Assert.True(mixer.GetFloat(AudioService.kSFXVolMixerParam, out var sfx));
        Assert.Equal(expected, music);
        Assert.Equal(expected, sfx);
    }

    [Fact]
    public void SourcesAreMadeUnderTheHolderAndReleasedByDestroyingThem()
    {
        using var host = new HeadlessHost();
        var (service, _, _) = Compose(host);
        var holder = host.Scene.Root.Find(AudioService.kSourcesContainerId);
        Assert.NotNull(holder);

        var source = service.GetSource("click");
        Assert.NotNull(source);
        Assert.Same(holder, source.Node.Parent);
        Assert.Null(service.GetSource("empty"));
        Assert.Null(service.GetSource("unknown"));

        service.ReleaseSource(source);
        Assert.True(source.Node.IsDestroyed);
        service.ReleaseSource(source); // already gone: nothing happens
    }
}
