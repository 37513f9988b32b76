namespace CorvelSdk;

/// <summary>
/// The SDK's entry point: configured once with the platform's facilities, then initialised once
/// with the SDK token; owns the device and user properties. Its state is the current loop's
/// <see cref="CorvelRuntime"/>.
/// </summary>
public static class Corvel
{
    public static bool IsInitialized => State.IsInitialized;

    /// <summary>The SDK token; the service clients send it as a bearer token. Never log it.</summary>
    public static string Token => State.Token;

    public static DeviceProps DeviceProps => State.DeviceProps;

    public static UserProps UserProps => State.UserProps;

    internal static CorvelState State => CorvelRuntime.Current.Core;

    /// <summary>Hands the SDK its storage, device facts and service addresses; once, before <see cref="Initialize"/>.</summary>
    /// <exception cref="InvalidOperationException">The SDK is already configured.</exception>
    public static void Configure(CorvelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        CorvelRuntime.Current.Configure(settings);
    }

    public static Task Initialize(string token) => State.Initialize(token);

    /// <summary>Where the device properties read the attribution service's device identifier.</summary>
    public static void SetAppsFlyerIdGetter(Func<string?> getter) => State.DeviceProps.SetAppsFlyerIdGetter(getter);
}
