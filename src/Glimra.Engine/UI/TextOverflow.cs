namespace Glimra.Engine.UI;

/// <summary>What happens to lines that do not fit the rectangle's height (and, without wrapping, its width).</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, past the edges if need be.</summary>
    Overflow,

    /// <summary>Only the lines that fit the height are drawn.</summary>
    Truncate,

    /// <summary>Like <see cref="Truncate"/>, and a cut line ends in "…".</summary>
    Ellipsis,
}
