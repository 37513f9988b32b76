namespace Quillmoor.Analytics;

public interface IUserPropsTracker : IAnalyticsModule
{
    /// <param name="value">A text, an integer, a fraction, a boolean or none.</param>
    void SetUserProperty(string name, object? value);
}
