/*
 * Carries the mixer and the sound list to AudioService, which copies both references.
 */
using Glimra.Engine.Audio;

namespace Glimra.Frame;

/// <summary>The build's audio: the master mixer and the sound sources by id.</summary>
public sealed class AudioConfig
{
    private readonly AudioMixer _masterMixer;
    private readonly IReadOnlyList<AudioSourceItem> _audioSources;

    public AudioConfig(AudioMixer masterMixer, IReadOnlyList<AudioSourceItem> audioSources)
    {
        _masterMixer = masterMixer;
        _audioSources = audioSources;
    }

    public AudioMixer MasterMixer => _masterMixer;

    public IReadOnlyList<AudioSourceItem> AudioSources => _audioSources;

    /// <summary>
    /// Ids are compared by case, so "tap" and "Tap" differ; "tap", "pop", "tap" gives 2 distinct of
    /// 3, hence false. An empty list passes.
    /// </summary>
    public bool NoDuplicates() => _audioSources.Select(s => s.sourceId).Distinct(StringComparer.Ordinal).Count() == _audioSources.Count;
}
