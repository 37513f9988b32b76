namespace CorvelSdk;

/// <summary>
/// The SDK's process-wide entry point: configured once with the platform's facilities, then
/// initialised once with the SDK token; owns the device and user properties.
/// </summary>
public static class Corvel
{
    private static CorvelState _state = new(null);

    public static bool IsInitialized => _state.IsInitialized;

    /// <summary>The SDK token; the service clients send it as a bearer token. Never log it.</summary>
    public static string Token => _state.Token;

    public static DeviceProps DeviceProps => _state.DeviceProps;

    public static UserProps UserProps => _state.UserProps;

    internal static CorvelState State => _state;

    /// <summary>Hands the SDK its storage, device facts and service addresses; once, before <see cref="Initialize"/>.</summary>
    /// <exception cref="InvalidOperationException">The SDK is already configured.</exception>
    public static void Configure(CorvelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_state.IsConfigured)
            throw new InvalidOperationException("The SDK is already configured.");
        _state = new CorvelState(settings);
    }

    public static Task Initialize(string token) => _state.Initialize(token);

    /// <summary>Where the device properties read the attribution service's device identifier.</summary>
    public static void SetAppsFlyerIdGetter(Func<string?> getter) => _state.DeviceProps.SetAppsFlyerIdGetter(getter);

    /// <summary>
    /// Ends the SDK for this app instance: the collector stops and every static state is forgotten,
    /// so another instance in the same process (a host that composes the app again) can configure it.
    /// What was queued stays in storage for the next run: the writes still waiting out their delay
    /// are made now, so that nothing changed in the run's last moments is lost or sent again.
    /// </summary>
    public static void Shutdown()
    {
        Tallyrun.StopDataCollecting();
        Tallyrun.Flush();
        UserPropsStorage.Flush();
        TunekitStorage.Flush();
        Tallyrun.ResetForTests();
        Tunekit.ResetForTests();
        ResetForTests();
    }

    /// <summary>Forgets configuration and initialisation, for tests that share the SDK's statics.</summary>
    internal static void ResetForTests() => _state = new CorvelState(null);
}
