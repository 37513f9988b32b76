using AnalyticsFacade = Quillmoor.Analytics.Analytics;
using AnalyticsSession = Quillmoor.Analytics.Session;

namespace Glimra.Tests.Analytics;

/// <summary>An empty facade for tests of the fan-out alone: no modules, session 0, reset before and after.</summary>
public sealed class FacadeScope : IDisposable
{
    public FacadeScope() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        AnalyticsFacade.ResetForTests();
        AnalyticsSession.ResetForTests();
    }
}
