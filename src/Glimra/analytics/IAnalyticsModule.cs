namespace Quillmoor.Analytics;

/// <summary>An analytics service behind the facade; what it can do is the capability interfaces it implements.</summary>
public interface IAnalyticsModule;
