namespace Glimra.Engine.UI;

/// <summary>One laid-out line: where it starts in the source text, how many characters it covers, and what is drawn.</summary>
internal readonly record struct TextLine(int Start, int Length, string Display, float Width);
