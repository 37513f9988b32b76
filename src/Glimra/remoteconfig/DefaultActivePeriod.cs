namespace Glimra.RemoteConfig;

/// <summary>A window of hours of the day, both ends included.</summary>
public sealed record DefaultActivePeriod(int StartTime, int EndTime);
