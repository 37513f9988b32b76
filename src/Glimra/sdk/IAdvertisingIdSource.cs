namespace CorvelSdk;

/// <summary>
/// The platform's advertising identifier service. A platform without one answers with an empty
/// text or an error; the SDK then leaves the identifier empty.
/// </summary>
public interface IAdvertisingIdSource
{
    Task<string> GetAdvertisingId();
}
