/*
 * Adds screen views, told by the screen's name alone, to an analytics module's calls.
 */
namespace Quillmoor.Analytics;

public interface IScreensTracker : IAnalyticsModule
{
    void TrackScreenView(string screenName);
}
