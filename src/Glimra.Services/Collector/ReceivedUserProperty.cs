namespace Glimra.Services.Collector;

/// <summary>One stored user property as received: its name and its value as JSON text.</summary>
public sealed record ReceivedUserProperty(
    long Id,
    DateTimeOffset ReceivedAt,
    string Name,
    string ValueJson,
    CollectorDevice Device);
