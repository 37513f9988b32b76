/*
 * Checks how AppSettings turns plain numbers of seconds into the time spans the app waits. Each
 * test sets properties in an initializer, reads StartupNetworkWait or WaitLimits and compares the
 * result in seconds, so no container or clock is needed.
 */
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

    /// <summary>
    /// Zero counts as no valid user wait: 0 and -5 fall back to the default of 60, as NaN does,
    /// whereas the start-up wait turns -2 into 0. A value that is too large is capped and not
    /// replaced, so 1e9 gives 300.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0.25, 0.25)]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    [InlineData(1e9, 300)]
    [InlineData(double.NaN, 60)]
    public void AUserWaitIsAboveNothingAndAtMostFiveMinutesOrElseItsDefault(double seconds, double used) =>
        Assert.Equal(TimeSpan.FromSeconds(used), new AppSettings { UploadWaitSeconds = seconds }.WaitLimits.Upload);

    [Fact]
    public void TheUserWaitsAreFifteenSecondsForAPictureOrAGenerationAMinuteForAnUploadAndHalfOfOneForTheRecord()
    {
        var limits = new AppSettings().WaitLimits;

        Assert.Equal([15d, 15, 60, 30], new[] { limits.Generation, limits.Picture, limits.Upload, limits.Record }.Select(t => t.TotalSeconds));
    }

    [Fact]
    public void EachUserWaitComesFromItsOwnSetting()
    {
        // Four different values, so that two settings swapped on their way into the limits make
        // the comparison fail.
        var limits = new AppSettings { GenerationWaitSeconds = 1, PictureWaitSeconds = 2, UploadWaitSeconds = 3, RecordWaitSeconds = 4 }.WaitLimits;

        Assert.Equal([1d, 2, 3, 4], new[] { limits.Generation, limits.Picture, limits.Upload, limits.Record }.Select(t => t.TotalSeconds));
    }
}
