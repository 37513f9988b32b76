using Glimra.Engine.Audio;

namespace Glimra.UI;

public interface IAudioService
{
    /// <summary>A new sound source for the configured id, or null when the id is unknown.</summary>
    AudioSource? GetSource(string sourceId);

    void ReleaseSource(AudioSource? source);

    /// <summary>Music level 0..1 (clamped), mapped onto the mixer's decibels.</summary>
    void SetMusicLevel(float level);

    /// <summary>Sound-effect level 0..1 (clamped), mapped onto the mixer's decibels.</summary>
    void SetSFXLevel(float level);
}
