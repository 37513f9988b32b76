namespace Glimra.Desktop.Platform;

/// <summary>How the test-ad network behaves; the defaults fill every request.</summary>
public sealed class TestAdNetworkOptions
{
    /// <summary>Share of loads that fill, 0..1.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Share of shows that fail to display, 0..1.</summary>
    public double DisplayFailureRate { get; set; }

    public double LoadSeconds { get; set; } = 0.6;

    public double InitializeSeconds { get; set; } = 0.05;

    public int InterstitialCountdownSeconds { get; set; } = 5;

    public int RewardedCountdownSeconds { get; set; } = 10;

    public int Seed { get; set; } = Environment.TickCount;
}
