namespace Glimra.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it. Called on the main loop only. Sources keep time on the
/// loop's clock and stop their voice when a non-looping clip is over, so a backend need not report
/// the end of a sound.
/// </summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float gain, bool loop);
}
