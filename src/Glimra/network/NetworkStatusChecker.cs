using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Web;

namespace Glimra.Network;

/// <summary>
/// Whether the app can reach the internet now: a periodic probe of a status endpoint, which
/// alone can say yes, and the platform's reachability flag watched every frame, which can say
/// no at once.
/// </summary>
public sealed class NetworkStatusChecker
{
    private readonly int _requestTimeout;
    private readonly int _connectionTestInterval;
    private readonly INetworkReachability _reachability;
    private readonly List<Action<bool>> _onStatusChange = [];
    private readonly ReachabilityWatch _watch;
    private readonly MainLoop _loop;
    private IDisposable? _watching;
    private bool _isRunning;
    private bool _isConnected;
    private int _generation;

    public NetworkStatusChecker(int requestTimeout, int connectionTestInterval, string statusUrl, INetworkReachability reachability, MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(reachability);
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        _requestTimeout = requestTimeout;
        _connectionTestInterval = connectionTestInterval;
        URL = statusUrl;
        _reachability = reachability;
        _isConnected = reachability.IsReachable;
        _watch = new ReachabilityWatch(this);
    }

    /// <summary>The probe address: the status host's "/status".</summary>
    public string URL { get; }

    public bool IsConnected => _isConnected;

    public void AddStatusChangeListener(Action<bool> listener) => _onStatusChange.Add(listener);

    public void RemoveStatusChangeListener(Action<bool> listener) => _onStatusChange.Remove(listener);

    public void Start()
    {
        _isRunning = true;
        // A new generation lets the probe loop of an earlier Start end even if Stop and Start come within one wait.
        var generation = ++_generation;
        ProbeLoop(generation).Forget("Network probe loop");
        // A frame system, not a loop awaiting NextFrame: that allocated a task every frame.
        _watching ??= _loop.AddSystem(LoopPhase.Input, _watch);
    }

    public void Stop()
    {
        _isRunning = false;
        _watching?.Dispose();
        _watching = null;
    }

    /// <summary>Probes now; a negative timeout means the checker's own.</summary>
    public async Task<bool> TestActualConnection(int timeout)
    {
        var result = await Probe(timeout < 0 ? _requestTimeout : timeout);
        UpdateStatus(result);
        return result;
    }

    private async Task<bool> Probe(int timeoutSeconds)
    {
        try
        {
            var request = new WebRequest(URL) { Timeout = TimeSpan.FromSeconds(timeoutSeconds) };
            await request.Send();
            return request.Result == WebRequestResult.Success;
        }
#pragma warning disable CA1031 // any failure of the probe means "not connected"
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Info($"Network probe failed: {e.Message}");
            return false;
        }
    }

    private async Task ProbeLoop(int generation)
    {
        while (IsCurrent(generation))
        {
            await TestActualConnection(_requestTimeout);
            if (!IsCurrent(generation))
                return;
            await _loop.Delay(_connectionTestInterval * 1000);
        }
    }

    private void CheckReachability()
    {
        if (_isConnected && !_reachability.IsReachable)
            UpdateStatus(false);
    }

    private bool IsCurrent(int generation) => _isRunning && generation == _generation;

    private void UpdateStatus(bool connected)
    {
        if (connected == _isConnected)
            return;
        _isConnected = connected;
        foreach (var listener in _onStatusChange.ToArray())
            listener(connected);
    }

    private sealed class ReachabilityWatch(NetworkStatusChecker checker) : IFrameSystem
    {
        public void RunFrame(MainLoop loop) => checker.CheckReachability();
    }
}
