namespace Glimra.Services.Config;

/// <summary>One experiment assignment as a device reported it through <c>POST /api/v1.0/experiment-variant</c>.</summary>
public sealed record VariantReport(
    long Id,
    DateTimeOffset ReceivedAt,
    string? Idfa,
    string? Idfv,
    string? Idfm,
    int ExperimentId,
    int VariantId);
