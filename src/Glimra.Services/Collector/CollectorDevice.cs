namespace Glimra.Services.Collector;

/// <summary>
/// The device facts a collector request carries at its top level. The user-property
/// request has no "app_version" or "os_version"; those are then null.
/// </summary>
public sealed record CollectorDevice(
    string? Platform,
    string? Idfa,
    string? Idfv,
    string? Idfm,
    string? AppsflyerUid,
    string? AppVersion,
    string? OsVersion);
