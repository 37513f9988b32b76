namespace Glimra.Engine.UI;

public enum LineType
{
    /// <summary>One line that scrolls sideways; Enter ends editing.</summary>
    SingleLine,

    /// <summary>Wraps at the width; Enter ends editing.</summary>
    MultiLineSubmit,

    /// <summary>Wraps at the width; Enter starts a new line.</summary>
    MultiLineNewline,
}
