using CorvelSdk;

namespace Glimra.Tests.Sdk;

/// <summary>Answers a fixed identifier, or fails like a platform without one.</summary>
public sealed class FakeAdvertisingIds : IAdvertisingIdSource
{
    public string Identifier { get; set; } = "ad-5e2f";

    public Exception? Failure { get; set; }

    public int Calls { get; private set; }

    public Task<string> GetAdvertisingId()
    {
        Calls++;
        return Failure is null ? Task.FromResult(Identifier) : Task.FromException<string>(Failure);
    }
}
