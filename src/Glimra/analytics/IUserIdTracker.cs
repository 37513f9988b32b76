/*
 * Adds the user's id, a text that may not be null, to an analytics module's calls.
 */
namespace Quillmoor.Analytics;

public interface IUserIdTracker : IAnalyticsModule
{
    void SetUserId(string userId);
}
