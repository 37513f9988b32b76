/*
 * Stands in for an attribution service by logging calls and sending a canned answer to the
 * callbacks. InitSdk has to come first, since it stores the callbacks that StartSdk needs;
 * StartSdk then launches Answer without waiting for it. The mode in the options decides between
 * success, failure and no answer, and the delay runs on the main loop.
 */
using System.Text.Json;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The attribution SDK on the desktop, where no attribution service exists: it logs what the app
/// sends and, a while after the start, answers the way its settings say (organic by default).
/// </summary>
internal sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string OrganicConversionData = "{\"af_status\":\"Organic\"}";
    public const string FailureText = "The desktop has no attribution service";

    private readonly DesktopAttributionOptions _options;
    private readonly string _deviceId;
    /// <summary>
    /// Null until InitSdk has run, which is how StartSdk detects a wrong order of calls.
    /// </summary>
    private IAttributionCallbacks? _callbacks;

    public DesktopAttributionSdk(DesktopAttributionOptions options, IDeviceInfo device)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        ArgumentNullException.ThrowIfNull(device);
        _deviceId = "desktop-" + device.DeviceUniqueIdentifier;
    }

    public void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(devKey);
        _callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
        Log.Info($"Attribution (desktop): set up for the app \"{appId}\", answering {_options.Mode}");
    }

    public void StartSdk()
    {
        // The callbacks are taken now and handed to Answer, so a later InitSdk does not redirect
        // an answer already under way.
        var callbacks = _callbacks ?? throw new InvalidOperationException("The attribution SDK is started before it is set up.");
        Log.Info("Attribution (desktop): started");
        // In Silent mode no task is started, so neither callback is ever called.
        if (_options.Mode != DesktopAttributionMode.Silent)
            Answer(callbacks).Forget("The desktop attribution answer failed");
    }

    public string GetDeviceId() => _deviceId;

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Log.Info($"Attribution (desktop): event {eventName} {JsonSerializer.Serialize(eventValues, DesktopPlatformJsonContext.Default.IReadOnlyDictionaryStringString)}");

    public void SetCustomerUserId(string userId) => Log.Info($"Attribution (desktop): customer user id {userId}");

    private async Task Answer(IAttributionCallbacks callbacks)
    {
        await MainLoop.Current.Delay(_options.AnswerDelay);
        // StartSdk has already filtered out Silent, so the else branch stands for Fail.
        if (_options.Mode == DesktopAttributionMode.Organic)
            callbacks.OnConversionDataSuccess(OrganicConversionData);
        else
            callbacks.OnConversionDataFail(FailureText);
    }
}
