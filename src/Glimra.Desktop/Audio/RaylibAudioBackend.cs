using Glimra.Engine.Audio;
using Glimra.Engine.Logging;
using Raylib_cs;

namespace Glimra.Desktop.Audio;

/// <summary>
/// Sounds through Raylib's audio device. Each clip is uploaded once; each voice is an alias of it,
/// so one clip can overlap itself. Raylib sounds do not loop, so looping voices are restarted from
/// <see cref="Update"/> when they run out.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];

    private RaylibAudioBackend()
    {
    }

    /// <summary>Voices playing now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Opens the default audio device; null when there is none (a machine without sound hardware).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Without sound hardware ALSA prints dozens of lines while the device is probed; one log line says it instead.
        using (AlsaErrors.Silence())
            Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice Play(AudioClip clip, float gain, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(gain, 0, 1));
        Raylib.PlaySound(alias);
        var voice = new Voice(this, alias, loop);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Once a frame: restarts looping voices that ran out and frees finished ones.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (Raylib.IsSoundPlaying(voice.Sound))
                continue;
            if (voice.Loop)
                Raylib.PlaySound(voice.Sound);
            else
                voice.Stop();
        }
    }

    public void Dispose()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            _voices[i].Stop();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (sound.FrameCount == 0)
            Log.Warning($"The sound \"{clip.Name}\" could not be loaded on the audio device; it plays silently.");
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(RaylibAudioBackend owner, Sound sound, bool loop) : IAudioVoice
    {
        private bool _stopped;

        public Sound Sound { get; } = sound;

        public bool Loop { get; } = loop;

        public void SetGain(float gain)
        {
            if (!_stopped)
                Raylib.SetSoundVolume(Sound, Math.Clamp(gain, 0, 1));
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            Raylib.StopSound(Sound);
            Raylib.UnloadSoundAlias(Sound);
            owner._voices.Remove(this);
        }
    }
}
