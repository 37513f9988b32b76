namespace Glimra.Engine.Audio;

/// <summary>Builds short mono sounds from enveloped sine sweeps.</summary>
internal sealed class ToneSynth
{
    public const int SampleRate = 44100;

    // A few milliseconds of fade at the very end, so no clip ends on a click.
    private const double TailFade = 0.004;

    private readonly float[] _samples;

    public ToneSynth(double seconds) => _samples = new float[(int)Math.Ceiling(seconds * SampleRate)];

    /// <summary>
    /// Adds a sine gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>, rising over
    /// <paramref name="attack"/> seconds and then decaying exponentially with time constant <paramref name="decay"/>.
    /// </summary>
    public ToneSynth Tone(double start, double duration, double fromHz, double toHz, float amplitude, double attack, double decay)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min(_samples.Length - first, (int)(duration * SampleRate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var frequency = fromHz + ((toHz - fromHz) * t / duration);
            phase += 2 * Math.PI * frequency / SampleRate;
            var rise = t < attack ? Math.Sin(Math.PI / 2 * t / attack) : 1.0;
            var fall = Math.Min(1.0, (duration - t) / TailFade);
            var envelope = rise * Math.Exp(-Math.Max(0, t - attack) / decay) * fall;
            _samples[first + i] += (float)(amplitude * envelope * Math.Sin(phase));
        }

        return this;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip Build(string name, float peak)
    {
        var loudest = 0f;
        foreach (var sample in _samples)
            loudest = Math.Max(loudest, Math.Abs(sample));
        if (loudest > 0)
        {
            var scale = peak / loudest;
            for (var i = 0; i < _samples.Length; i++)
                _samples[i] *= scale;
        }

        return new AudioClip(name, _samples, 1, SampleRate);
    }
}
