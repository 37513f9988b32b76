using System.Security.Cryptography;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// The device's identifiers: the platform's own ("idfv"), the SDK's install identifier ("idfm",
/// made once and stored) and the advertising identifier ("idfa", asked of the platform, never stored).
/// </summary>
internal sealed class DeviceIdsPropsProvider
{
    public const string kStoragePrefix = "DP_IDS/";
    public const string kIdfa = "IDFA";
    public const string kIdfm = "IDFM";

    private readonly IDeviceInfo _deviceInfo;
    private readonly IAdvertisingIdSource _advertisingIds;
    private string _idfa = "";
    private string _idfv = "";
    private string _idfm = "";
    private Task? _idfaLookup;

    public DeviceIdsPropsProvider(IDeviceInfo deviceInfo, IAdvertisingIdSource advertisingIds)
    {
        _deviceInfo = deviceInfo;
        _advertisingIds = advertisingIds;
    }

    /// <summary>The advertising identifier; while it is empty, each read starts a new lookup and answers empty.</summary>
    public string Idfa
    {
        get
        {
            var current = _idfa;
            if (current.Length == 0)
                CollectIdfa().Forget("Advertising identifier lookup failed");
            return current;
        }
    }

    public string Idfv => _idfv;

    public string Idfm => _idfm;

    public async Task CollectProps()
    {
        _idfv = _deviceInfo.DeviceUniqueIdentifier;
        _idfm = Storage.GetString(kStoragePrefix + kIdfm);
        if (_idfm.Length == 0)
        {
            _idfm = new Guid(RandomNumberGenerator.GetBytes(16)).ToString("D");
            Storage.SetString(kStoragePrefix + kIdfm, _idfm);
        }

        await CollectIdfa();
    }

    /// <summary>Joins a lookup that is still running instead of starting a second one.</summary>
    private Task CollectIdfa()
    {
        if (_idfaLookup is not { IsCompleted: false })
            _idfaLookup = LookUpIdfa();
        return _idfaLookup;
    }

    private async Task LookUpIdfa()
    {
        _idfa = Storage.GetString(kStoragePrefix + kIdfa);
        if (_idfa.Length > 0)
            return;
        try
        {
            _idfa = await _advertisingIds.GetAdvertisingId() ?? "";
            if (_idfa.Length == 0)
                Log.Info("Advertising identifier is not available");
        }
#pragma warning disable CA1031 // no advertising identifier is an ordinary state of a device
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Info($"Advertising identifier is not available: {e.Message}");
        }
    }
}
