namespace Glimra.Services.Collector;

/// <summary>One stored event: its name, its parameters as JSON text (null when sent as null) and its time.</summary>
public sealed record ReceivedEvent(
    long Id,
    DateTimeOffset ReceivedAt,
    string Name,
    string? ParamsJson,
    long EventTimeMs,
    CollectorDevice Device);
