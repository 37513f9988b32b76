using Glimra.Testing;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

/// <summary>An empty facade for tests of the fan-out alone: a headless loop with a fresh analytics runtime, no modules, session 0.</summary>
public sealed class FacadeScope : IDisposable
{
    public FacadeScope()
    {
        Host = new HeadlessHost();
        Runtime = new AnalyticsRuntime(Host.Loop);
    }

    public HeadlessHost Host { get; }

    public AnalyticsRuntime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Host.Dispose();
    }
}
