/*
 * Runs the load, show and reload cycle shared by full-screen ads, while subclasses supply the SDK
 * calls and decide what a closed ad returns. Load starts the cycle; from then on the SDK's
 * callbacks drive it. TryShow hands out a task that a later callback completes, so the failure
 * count and the pending completion are the state that links the calls.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;
using Quillmoor.Analytics;

namespace Glimra.Ads;

/// <summary>
/// An interstitial or rewarded ad kept loaded: every close or display failure starts the next
/// load, and failed loads retry after min(failures², 60) seconds.
/// </summary>
public abstract class FullScreenAppLovinAd : BaseAppLovinAd
{
    private const int kMaxRetryWait = 60;

    private readonly FullScreenAdTexts _texts;
    private readonly MainLoop _loop;
    /// <summary>
    /// Failures since the last successful load; it sets the next wait.
    /// </summary>
    private int _loadErrorsCount;
    /// <summary>
    /// The latest show's result, null before the first; it may already be completed, hence
    /// TrySetResult throughout.
    /// </summary>
    private TaskCompletionSource<bool>? _showCompletion;

    protected FullScreenAppLovinAd(IAnalyticsService analyticsService, IAdMediationSdk sdk, AdFormatCallbacks callbacks, FullScreenAdTexts texts, MainLoop loop)
        : base(analyticsService)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        Sdk = sdk;
        _texts = texts;
        // The handlers do not compare ad unit ids, so these callbacks must concern this ad alone.
        callbacks.Loaded += OnLoaded;
        callbacks.LoadFailed += OnLoadFailed;
        callbacks.DisplayFailed += OnDisplayFailed;
        callbacks.Clicked += OnClicked;
        callbacks.Hidden += OnHidden;
        callbacks.RevenuePaid += TrackAdImpression;
    }

    protected IAdMediationSdk Sdk { get; }

    public void Load(string adUnitId) => LoadAfterBackOff(adUnitId).Forget("Ad load");

    public Task<bool> TryShow(string adUnitId)
    {
        // Only the latest show is followed; an earlier caller still waiting learns it is over.
        _showCompletion?.TrySetResult(false);
        var completion = new TaskCompletionSource<bool>();
        _showCompletion = completion;
        // An unavailable ad gives false at once and starts no load.
        if (!IsAvailable(adUnitId))
        {
            completion.TrySetResult(false);
            return completion.Task;
        }

        TrackEvent(_texts.ShowEvent);
        // Runs before the SDK call so that resetting cannot wipe out a reward from this show.
        BeginShow();
        ShowOnSdk(adUnitId);
        return completion.Task;
    }

    public abstract bool IsAvailable(string adUnitId);

    protected abstract void LoadOnSdk(string adUnitId);

    protected abstract void ShowOnSdk(string adUnitId);

    /// <summary>Called as a show starts; the rewarded ad forgets an earlier reward here.</summary>
    protected virtual void BeginShow()
    {
    }

    /// <summary>The result of a show that ended with the ad closed.</summary>
    protected abstract bool ClosedResult();

    private async Task LoadAfterBackOff(string adUnitId)
    {
        Log.Info(_texts.LoadStartLine);
        TrackEvent(_texts.LoadStartEvent);
        // The wait in milliseconds: 1 failure gives 1 s, 3 give 9 s, and 8 give 64, capped at 60
        // s. With no failures the load starts at once.
        if (_loadErrorsCount > 0)
            await _loop.Delay(Math.Min(_loadErrorsCount * _loadErrorsCount, kMaxRetryWait) * 1000);
        LoadOnSdk(adUnitId);
    }

    private void OnLoaded(string adUnitId)
    {
        TrackEvent(_texts.LoadedEvent);
        Log.Info(_texts.LoadedLine);
        _loadErrorsCount = 0;
    }

    private void OnLoadFailed(string adUnitId, AdError error)
    {
        TrackEvent(_texts.LoadFailedEvent);
        Log.Info(Format2(_texts.LoadFailedLine, error.Code, error.Message));
        // Raised before Load, which reads the count immediately to choose its wait.
        _loadErrorsCount++;
        Load(adUnitId);
    }

    private void OnDisplayFailed(string adUnitId, AdError error)
    {
        Log.Info(Format2(_texts.DisplayFailedLine, error.Code, error.Message));
        _showCompletion?.TrySetResult(false);
        Load(adUnitId);
    }

    private void OnClicked(string adUnitId)
    {
        Log.Info(_texts.ClickedLine);
        TrackEvent(_texts.ClickedEvent);
    }

    private void OnHidden(string adUnitId)
    {
        Log.Info(_texts.DismissedLine);
        TrackEvent(_texts.ClosedEvent);
        // The result is read before the next load begins.
        _showCompletion?.TrySetResult(ClosedResult());
        Load(adUnitId);
    }
}
