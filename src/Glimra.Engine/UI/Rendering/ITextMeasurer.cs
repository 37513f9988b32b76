using System.Numerics;

namespace Glimra.Engine.UI.Rendering;

/// <summary>Font metrics from the backend that draws the text, so layout and drawing agree.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}
