namespace CorvelSdk;

/// <summary>
/// The SDK core's device and user properties as an audience, read on first use: an activation
/// that never tests a rule does not need the core.
/// </summary>
internal sealed class CorvelAudience : IAudience
{
    private AudienceProps? _props;

    public bool TryGetProperty(string name, out object? value) => Props.TryGetProperty(name, out value);

    public bool TryGetEventCount(string eventName, out int count) => Props.TryGetEventCount(eventName, out count);

    private AudienceProps Props => _props ??= Corvel.IsInitialized
        ? new AudienceProps(Corvel.DeviceProps.GetPropsDictionary(), Corvel.UserProps.UserProperties, Corvel.UserProps.EventCounters)
        : throw new InvalidOperationException(Tunekit.kRequiresCorvel);
}
