/*
 * Passes interstitial and rewarded requests on to the ads service, and after an interstitial that
 * reports success raises a counter and fires it in InterShownSignal; rewarded shows are neither
 * counted nor signalled.
 */
using Glimra.Engine.Signals;

namespace Glimra.Ads;

/// <summary>Forwards to the ads service and counts the interstitials of the run.</summary>
public sealed class AdsMonetizationService : IAdsMonetizationService
{
    private readonly SignalBus _signalBus;
    private readonly IAdsService _adsService;
    private int _intersShownCount;

    public AdsMonetizationService(SignalBus signalBus, IAdsService adsService)
    {
        _signalBus = signalBus;
        _adsService = adsService;
    }

    public void Bootstrap()
    {
    }

    public async Task TryShowInterstitial()
    {
        if (!await _adsService.TryShowInterstitial())
            return;
        // Raised before the signal fires, so the first successful show reports 1.
        _intersShownCount++;
        _signalBus.Fire(new InterShownSignal { showsCount = _intersShownCount });
    }

    public Task<bool> TryShowRewarded() => _adsService.TryShowRewarded();
}
