using System.Numerics;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// Deterministic metrics for running without a font: every character is 0.55 × size wide and a
/// line is 1.2 × size high, so tests can compute where text wraps.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float LineHeightFactor = 1.2f;

    public static HeadlessTextMeasurer Instance { get; } = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) =>
        new(text.Length * CharacterWidth * fontSize, LineHeight(fontSize));

    public void Shape(ReadOnlySpan<char> run, float fontSize, bool rightToLeft, Span<float> advances, Span<bool> caretStops)
    {
        advances[..run.Length].Fill(CharacterWidth * fontSize);
        for (var i = 0; i < run.Length; i++)
            caretStops[i] = !char.IsLowSurrogate(run[i]);
    }

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
