using Glimra.Engine.Logging;

namespace Glimra.Engine.Audio;

/// <summary>
/// Stands in where there is no audio device (headless runs, machines without sound): nothing is
/// heard, but every voice is kept with its clip and gain until stopped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];

    public SilentAudioBackend() => Log.Info("No audio device: sounds play silently.");

    /// <summary>The voices playing now, oldest first.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    public IAudioVoice Play(AudioClip clip, float gain, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip, gain, loop);
        _voices.Add(voice);
        return voice;
    }

    public sealed class Voice : IAudioVoice
    {
        private readonly SilentAudioBackend _owner;

        internal Voice(SilentAudioBackend owner, AudioClip clip, float gain, bool loop)
        {
            _owner = owner;
            Clip = clip;
            Gain = gain;
            Loop = loop;
        }

        public AudioClip Clip { get; }

        public float Gain { get; private set; }

        public bool Loop { get; }

        public bool IsStopped { get; private set; }

        public void SetGain(float gain) => Gain = gain;

        public void Stop()
        {
            if (IsStopped)
                return;
            IsStopped = true;
            _owner._voices.Remove(this);
        }
    }
}
