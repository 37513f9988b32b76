namespace Glimra.Ads;

public sealed class InterShownSignal
{
    /// <summary>Interstitials shown in this run, this one included.</summary>
    public int showsCount;
}
