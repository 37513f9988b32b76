namespace Glimra.Engine.Audio;

/// <summary>Mixer levels in decibels and the amplitude gains they stand for.</summary>
public static class Decibels
{
    /// <summary>The floor of the mixer's range; at or below it a group is silent.</summary>
    public const float Min = -80f;

    public const float Max = 20f;

    public static float Clamp(float decibels) => float.IsNaN(decibels) ? Min : Math.Clamp(decibels, Min, Max);

    /// <summary>The amplitude factor of a level: 0 dB is 1, -6 dB about a half, the floor is silence.</summary>
    public static float ToGain(float decibels) => decibels <= Min ? 0f : MathF.Pow(10f, Clamp(decibels) / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Min : Clamp(20f * MathF.Log10(gain));
}
