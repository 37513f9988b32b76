namespace Glimra.Testing;

/// <summary>How a scripted response of the <see cref="LoopbackServer"/> breaks the exchange.</summary>
public enum LoopbackFault
{
    None,

    /// <summary>Close the connection without answering.</summary>
    Drop,

    /// <summary>Send the head and half of the body, then close the connection.</summary>
    DropMidBody,

    /// <summary>Take the request and never answer: the connection stays open until the client leaves or the stall limit passes.</summary>
    Silent,

    /// <summary>Send the head, then nothing of the body until the client leaves or the stall limit passes.</summary>
    HeadThenSilence,

    /// <summary>Send the head, then the body one byte per trickle interval, for at most the stall limit.</summary>
    Trickle,
}
