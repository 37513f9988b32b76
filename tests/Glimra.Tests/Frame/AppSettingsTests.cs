using Glimra.Frame;

namespace Glimra.Tests.Frame;

public sealed class AppSettingsTests
{
    // The settings file is edited by hand: whatever it holds, the start-up waits a sane time.
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0.5, 0.5)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1e9, 60)]
    [InlineData(double.NaN, 3)]
    [InlineData(double.PositiveInfinity, 3)]
    public void TheStartUpNetworkWaitIsBoundedToAMinute(double seconds, double used) =>
        Assert.Equal(TimeSpan.FromSeconds(used), new AppSettings { StartupNetworkWaitSeconds = seconds }.StartupNetworkWait);

    [Fact]
    public void TheStartUpNetworkWaitIsThreeSecondsUnlessSet() =>
        Assert.Equal(TimeSpan.FromSeconds(3), new AppSettings().StartupNetworkWait);
}
