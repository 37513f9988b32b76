using Glimra.Ads;

namespace Glimra.Tests.UI;

internal sealed class RecordingAdsService : IAdsService
{
    public List<string> Calls { get; } = [];

    public void ShowBanner() => Calls.Add("show");

    public void HideBanner() => Calls.Add("hide");
}
