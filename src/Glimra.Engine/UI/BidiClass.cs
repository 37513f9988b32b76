namespace Glimra.Engine.UI;

/// <summary>The bidirectional character types the layout resolves (explicit embeddings are not used by the app's texts).</summary>
internal enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew and the like).</summary>
    R,

    /// <summary>Arabic letter.</summary>
    AL,

    /// <summary>European digit.</summary>
    EN,

    /// <summary>European separator (plus, minus).</summary>
    ES,

    /// <summary>European terminator (currency, percent, degree).</summary>
    ET,

    /// <summary>Arabic digit.</summary>
    AN,

    /// <summary>Common separator between numbers (comma, full stop, colon).</summary>
    CS,

    /// <summary>Non-spacing mark: takes the type of what it marks.</summary>
    NSM,

    /// <summary>Boundary neutral (joiners, format controls): also takes the type before it.</summary>
    BN,

    /// <summary>Paragraph separator.</summary>
    B,

    /// <summary>Segment separator (tab).</summary>
    S,

    /// <summary>White space.</summary>
    WS,

    /// <summary>Other neutral (punctuation, symbols, emoji).</summary>
    ON,
}
