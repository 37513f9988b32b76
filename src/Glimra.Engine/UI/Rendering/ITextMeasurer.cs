using System.Numerics;

namespace Glimra.Engine.UI.Rendering;

/// <summary>Font metrics from the backend that draws the text, so layout and drawing agree.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text, shaped and in its bidirectional order.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>
    /// Shapes a run of one direction as the backend draws it. Each cluster's advance (kerning included,
    /// in fractions of a unit) goes to its first UTF-16 unit, which is a caret stop; the cluster's
    /// other units get 0 and are no stop.
    /// </summary>
    void Shape(ReadOnlySpan<char> run, float fontSize, bool rightToLeft, Span<float> advances, Span<bool> caretStops);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}
