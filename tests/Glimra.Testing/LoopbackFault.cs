namespace Glimra.Testing;

/// <summary>How a scripted response of the <see cref="LoopbackServer"/> breaks the exchange.</summary>
public enum LoopbackFault
{
    None,

    /// <summary>Close the connection without answering.</summary>
    Drop,

    /// <summary>Send the head and half of the body, then close the connection.</summary>
    DropMidBody,
}
