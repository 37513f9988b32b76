using Glimra.Engine.Logging;
using Glimra.Engine.Scene;

namespace Glimra.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. Playback time is kept on the loop's clock: a non-looping
/// source stops playing once its clip's length has passed, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private IAudioVoice? _voice;
    private double _startedAt;
    private float _sentGain;

    /// <summary>Changing the clip stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>The mixer group the sound goes through; straight to the device when null.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The source's own level, 0..1, multiplied into its group's gain.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Looping { get; set; }

    public bool IsPlaying => _voice is not null && (Looping || Elapsed < _clip!.Length);

    /// <summary>The amplitude factor the device gets: volume times the group chain.</summary>
    public float EffectiveGain => _volume * (OutputGroup?.LinearGain ?? 1f);

    private double Elapsed => Loop.Time - _startedAt;

    /// <summary>Starts the clip from the beginning, stopping an earlier play.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null)
        {
            Log.Warning($"Audio source \"{Name}\" has no clip to play.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source \"{Name}\" cannot play while it is inactive.");
            return;
        }

        _sentGain = EffectiveGain;
        _voice = AudioOutput.For(Loop).Play(_clip, _sentGain, Looping);
        _startedAt = Loop.Time;
    }

    public void Stop()
    {
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }

    protected override void Update()
    {
        if (_voice is null)
            return;
        if (!IsPlaying)
        {
            Stop();
            return;
        }

        var gain = EffectiveGain;
        if (gain != _sentGain)
        {
            _sentGain = gain;
            _voice.SetGain(gain);
        }
    }

    protected override void OnDisable() => Stop();
}
