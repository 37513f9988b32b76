/*
 * Polls the keys pressed in each frame and starts the matching ad action; other keys are ignored.
 */
using Glimra.Ads;
using Glimra.Engine.Input;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.UI;

namespace Glimra.Desktop.App;

/// <summary>Keys for trying the ads by hand: F7 an interstitial, F8 a rewarded ad, F9 the network's debugger.</summary>
internal sealed class DebugKeys(UISystem ui, IAdsMonetizationService monetization, IAdsService ads) : IFrameSystem
{
    public void RunFrame(MainLoop loop)
    {
        foreach (var key in ui.Input.KeysPressed)
        {
            switch (key)
            {
                case Key.F7:
                    // Not awaited, because RunFrame is synchronous and the loop must keep running
                    // while the ad is up.
                    monetization.TryShowInterstitial().Forget("Interstitial on demand");
                    break;
                case Key.F8:
                    ShowRewarded().Forget("Rewarded ad on demand");
                    break;
                case Key.F9:
                    ads.ShowDebugMenu();
                    break;
            }
        }
    }

    /// <summary>
    /// Resumes when the rewarded attempt is over and logs whether it returned true, meaning the
    /// reward was granted.
    /// </summary>
    private async Task ShowRewarded() =>
        Log.Info(await monetization.TryShowRewarded() ? "Rewarded ad: reward granted" : "Rewarded ad: no reward");
}
