/*
 * Creates a new sound source from a template for each request and turns levels from 0 to 1 into
 * mixer decibels. Whoever calls GetSource owns the result and hands it back through ReleaseSource,
 * which destroys it; nothing is pooled.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.UI;

namespace Glimra.Frame;

/// <summary>Hands out sound sources by id and sets the music and sound-effect levels of the mixer.</summary>
public sealed class AudioService : IAudioService
{
    public const string kSourcesContainerId = "AudioSourcesContainer";
    public const string kMusicVolMixerParam = "musicVol";
    public const string kSFXVolMixerParam = "sfxVol";
    public const float LOWER_SOUND_LEVEL = -80f;
    public const float HIGHER_SOUND_LEVEL = 0f;

    private readonly DiContainer _diContainer;
    private readonly AudioMixer _masterMixer;
    private readonly IReadOnlyList<AudioSourceItem> _audioSources;
    private readonly Node _sourcesContainer;

    public AudioService(DiContainer diContainer, AudioConfig config, [Inject(Id = kSourcesContainerId)] Node sourcesContainer)
    {
        ArgumentNullException.ThrowIfNull(config);
        _diContainer = diContainer;
        _masterMixer = config.MasterMixer;
        _audioSources = config.AudioSources;
        _sourcesContainer = sourcesContainer;
    }

    public AudioSource? GetSource(string sourceId)
    {
        // An unknown id and an item without a template both end as null, so callers must expect no
        // sound. If an id occurs twice, the first item wins.
        var template = _audioSources.FirstOrDefault(s => s.sourceId == sourceId)?.audioSource;
        if (template is null)
            return null;
        return _diContainer.InstantiateTemplate<AudioSource>(template, _sourcesContainer.RectTransform);
    }

    public void ReleaseSource(AudioSource? source)
    {
        // Null or already destroyed sources are ignored, so releasing twice does no harm. The
        // whole node goes, not just the component.
        if (source is { IsDestroyed: false } && !source.Node.IsDestroyed)
            source.Node.Destroy();
    }

    public void SetMusicLevel(float level) => _masterMixer.SetFloat(kMusicVolMixerParam, ToDecibels(level));

    public void SetSFXLevel(float level) => _masterMixer.SetFloat(kSFXVolMixerParam, ToDecibels(level));

    /// <summary>
    /// Linear in decibels, with the level bounded first: 0 gives -80, 0.5 gives -40, and 1 or 1.5
    /// gives 0.
    /// </summary>
    private static float ToDecibels(float level) =>
        LOWER_SOUND_LEVEL + ((HIGHER_SOUND_LEVEL - LOWER_SOUND_LEVEL) * Math.Clamp(level, 0f, 1f));
}
