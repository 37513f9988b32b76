namespace CorvelSdk;

/// <summary>
/// One "/collector/event" body, written, and the queue keys of the events it carries; the name of
/// its event when it carries only one.
/// </summary>
internal sealed record EventsBody(IReadOnlyList<string> Keys, byte[] Json, string? LoneEvent);
