namespace Glimra.Engine.UI;

/// <summary>A piece of a line in one direction: where it starts in the line's text, its own text to draw, and where it sits from the line's left.</summary>
internal readonly record struct TextRun(int Start, int Length, string Text, float X, float Width, bool RightToLeft);
