namespace CorvelSdk;

/// <summary>The two 200 ms dispatchers behind <see cref="UserPropsStorage"/>.</summary>
internal sealed class UserPropsStorageState
{
    private readonly DebounceDispatcher _upUpdatesDispatcher = new(200);
    private readonly DebounceDispatcher _ecUpdatesDispatcher = new(200);

    public DebounceDispatcher UserProperties => _upUpdatesDispatcher;

    public DebounceDispatcher EventCounters => _ecUpdatesDispatcher;

    /// <summary>Writes the saves still waiting out their delay.</summary>
    public void Flush()
    {
        _upUpdatesDispatcher.Flush();
        _ecUpdatesDispatcher.Flush();
    }
}
