/*
 * Checks how a countdown's remaining time becomes text. Place puts a Text and a TimerDisplayer on
 * one node, the test hands the displayer a countdown and perhaps a format, and the text is read
 * after some frames. FixedCountdown keeps the time constant where only formatting matters; one
 * test uses a real Countdown on the rig's loop.
 */
using Glimra.Testing;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class TimerDisplayerTests
{
    /// <summary>
    /// Part seconds count as whole ones: 61,500 ms becomes 62 s and so 1:02, and 3,723,001 ms
    /// becomes 3,724 s, which is 1 h, 2 min and 4 s. Minutes are not padded in the shortest format.
    /// </summary>
    [Theory]
    [InlineData(TimerDisplayer.kMinutesSeconds, 61_500, "1:02")]
    [InlineData(TimerDisplayer.kTwoDigitMinutesSeconds, 61_500, "01:02")]
    [InlineData(TimerDisplayer.kHoursMinutesSeconds, 61_500, "00:01:02")]
    [InlineData(TimerDisplayer.kHoursMinutesSeconds, 3_723_001, "01:02:04")]
    [InlineData(TimerDisplayer.kMinutesSeconds, 0, "0:00")]
    [InlineData(TimerDisplayer.kMinutesSeconds, 600_000, "10:00")]
    public void SecondsAreRoundedUpAndSplitAsTheFormatAsks(string format, double timeLeftMs, string shown)
    {
        using var fixture = new ScreenRig().Build();
        var (text, displayer) = Place(fixture);
        displayer.SetTimerFormat(format);
        displayer.SetTimer(new FixedCountdown(timeLeftMs));

        fixture.Host.RunFrames(2);

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void TheDefaultFormatIsMinutesAndSeconds()
    {
        using var fixture = new ScreenRig().Build();
        var (text, displayer) = Place(fixture);
        displayer.SetTimer(new FixedCountdown(61_500));
        fixture.Host.RunFrames(2);

        Assert.Equal(TimerDisplayer.kMinutesSeconds, displayer.timerFormat);
        Assert.Equal("1:02", text.Value);
    }

    [Fact]
    public void AnUnknownFormatIsLoggedAndShowsNothing()
    {
        using var fixture = new ScreenRig().Build();
        var (text, displayer) = Place(fixture);
        using var log = Log.Capture();
        // Prefilled so that an empty result proves the text was cleared and not merely left alone.
        text.Value = "stale";
        displayer.SetTimerFormat("{0}s");
        displayer.SetTimer(new FixedCountdown(5_000));

        fixture.Host.RunFrames(3);

        Assert.True(log.Contains(LogLevel.Error, "TimerDisplayerFormat not implemented!"));
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void ALoopCountdownTicksDownWithTheFrameClock()
    {
        using var fixture = new ScreenRig().Build();
        var (text, displayer) = Place(fixture);
        displayer.SetTimer(new Countdown(fixture.Host.Loop, TimeSpan.FromSeconds(90)));

        fixture.Host.RunFrames(1);
        var atStart = text.Value;
        // About 59.5 s remain, which rounds up to 1:00. The next 60 s overrun the end by half a
        // second, where the display must stay at 0:00 and not go negative.
        fixture.Advance(30.5);
        var later = text.Value;
        fixture.Advance(60);

        Assert.Equal("1:30", atStart);
        Assert.Equal("1:00", later);
        Assert.Equal("0:00", text.Value);
    }

    private sealed class FixedCountdown(double timeLeftMs) : ICountdown
    {
        public double TimeLeftMs => timeLeftMs;
    }

    private static (Text Text, TimerDisplayer Displayer) Place(ScreenRig fixture)
    {
        var node = new Node("Timer");
        var text = node.AddComponent<Text>();
        var displayer = node.AddComponent<TimerDisplayer>();
        node.SetParent(fixture.Canvas.Node);
        return (text, displayer);
    }
}
