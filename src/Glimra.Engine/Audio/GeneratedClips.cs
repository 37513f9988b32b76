namespace Glimra.Engine.Audio;

/// <summary>Short interface sounds made in code, so the app ships no sound files.</summary>
public static class GeneratedClips
{
    private const float Peak = 0.5f;

    private static readonly Lazy<AudioClip> _buttonClick = new(() => new ToneSynth(0.045)
        .Tone(0, 0.045, 1500, 900, 1f, 0.0015, 0.010)
        .Tone(0, 0.045, 3000, 1800, 0.25f, 0.0010, 0.006)
        .Build("ButtonClick", Peak));

    private static readonly Lazy<AudioClip> _toggleOn = new(() => TwoNotes("ToggleOn", 660, 990));

    private static readonly Lazy<AudioClip> _toggleOff = new(() => TwoNotes("ToggleOff", 990, 660));

    /// <summary>A soft, quick tick with a slight downward glide.</summary>
    public static AudioClip ButtonClick => _buttonClick.Value;

    /// <summary>Two notes a fifth apart, rising.</summary>
    public static AudioClip ToggleOn => _toggleOn.Value;

    /// <summary>The same two notes, falling.</summary>
    public static AudioClip ToggleOff => _toggleOff.Value;

    private static AudioClip TwoNotes(string name, double firstHz, double secondHz) => new ToneSynth(0.16)
        .Tone(0, 0.075, firstHz, firstHz, 1f, 0.004, 0.030)
        .Tone(0, 0.075, firstHz * 2, firstHz * 2, 0.2f, 0.004, 0.015)
        .Tone(0.06, 0.10, secondHz, secondHz, 1f, 0.004, 0.040)
        .Tone(0.06, 0.10, secondHz * 2, secondHz * 2, 0.2f, 0.004, 0.020)
        .Build(name, Peak);
}
