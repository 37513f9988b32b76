/*
 * Completes initialisation synchronously inside Init and turns the other calls into log lines, so
 * no tracking or id-collection choice is stored and the calls work in any order.
 */
using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>The desktop has no social SDK: it logs what the app asks and reports itself initialised.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        // Set before the callback runs, so a callback that reads IsInitialized already sees true.
        IsInitialized = true;
        Log.Info("Social SDK (desktop): initialised");
        onInitialized();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => Log.Info($"Social SDK (desktop): advertiser tracking {(enabled ? "on" : "off")}");

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => Log.Info($"Social SDK (desktop): advertiser id collection {(enabled ? "on" : "off")}");

    public void ActivateApp() => Log.Info("Social SDK (desktop): app activated");
}
