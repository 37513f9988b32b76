using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class TimerDisplayerTests : IDisposable
{
    private readonly UiFixture _fixture = new();
    private readonly Text _text;
    private readonly TimerDisplayer _displayer;

    public TimerDisplayerTests()
    {
        var node = new Node("Timer");
        _text = node.AddComponent<Text>();
        _displayer = node.AddComponent<TimerDisplayer>();
        node.SetParent(_fixture.Canvas.Node);
    }

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(TimerDisplayer.kMinutesSeconds, 61_500, "1:02")]
    [InlineData(TimerDisplayer.kTwoDigitMinutesSeconds, 61_500, "01:02")]
    [InlineData(TimerDisplayer.kHoursMinutesSeconds, 61_500, "00:01:02")]
    [InlineData(TimerDisplayer.kHoursMinutesSeconds, 3_723_001, "01:02:04")]
    [InlineData(TimerDisplayer.kMinutesSeconds, 0, "0:00")]
    [InlineData(TimerDisplayer.kMinutesSeconds, 600_000, "10:00")]
    public void SecondsAreRoundedUpAndSplitAsTheFormatAsks(string format, double timeLeftMs, string shown)
    {
        _displayer.SetTimerFormat(format);
        _displayer.SetTimer(new FixedCountdown(timeLeftMs));

        _fixture.Host.RunFrames(2);

        Assert.Equal(shown, _text.Value);
    }

    [Fact]
    public void TheDefaultFormatIsMinutesAndSeconds()
    {
        _displayer.SetTimer(new FixedCountdown(61_500));
        _fixture.Host.RunFrames(2);

        Assert.Equal(TimerDisplayer.kMinutesSeconds, _displayer.timerFormat);
        Assert.Equal("1:02", _text.Value);
    }

    [Fact]
    public void AnUnknownFormatIsLoggedAndShowsNothing()
    {
        using var log = Log.Capture();
        _text.Value = "stale";
        _displayer.SetTimerFormat("{0}s");
        _displayer.SetTimer(new FixedCountdown(5_000));

        _fixture.Host.RunFrames(3);

        Assert.True(log.Contains(LogLevel.Error, "TimerDisplayerFormat not implemented!"));
        Assert.Equal("", _text.Value);
    }

    [Fact]
    public void ALoopCountdownTicksDownWithTheFrameClock()
    {
        _displayer.SetTimer(new Countdown(_fixture.Host.Loop, TimeSpan.FromSeconds(90)));

        _fixture.Host.RunFrames(1);
        var atStart = _text.Value;
        _fixture.Advance(30.5);
        var later = _text.Value;
        _fixture.Advance(60);

        Assert.Equal("1:30", atStart);
        Assert.Equal("1:00", later);
        Assert.Equal("0:00", _text.Value);
    }

    private sealed class FixedCountdown(double timeLeftMs) : ICountdown
    {
        public double TimeLeftMs => timeLeftMs;
    }
}
