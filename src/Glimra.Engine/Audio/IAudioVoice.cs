namespace Glimra.Engine.Audio;

/// <summary>One clip playing on the device.</summary>
public interface IAudioVoice
{
    /// <summary>Amplitude factor, 0..1: the source's volume times its mixer chain.</summary>
    void SetGain(float gain);

    /// <summary>Stops the sound; calling it again does nothing.</summary>
    void Stop();
}
