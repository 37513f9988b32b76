namespace CorvelSdk;

/// <summary>
/// One "/collector/event" body, written, and the queue place of the last event it carries; how many
/// events it carries, and the name of its event when it carries only one.
/// </summary>
internal sealed record EventsBody(long Through, int Events, byte[] Json, string? LoneEvent);
