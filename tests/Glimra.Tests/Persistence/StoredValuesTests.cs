/*
 * Pins the stored forms that StoredValues gives to booleans, times and numbers, and how its
 * decoders treat bad input. Booleans map to 1 and 0 and back. TryDecodeTime reports bad text by
 * returning false, while DecodeNumber turns it into 0, which a caller cannot tell from a stored 0.
 */
using Utils.Persistent;

namespace Glimra.Tests.Persistence;

public class StoredValuesTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BooleansAreOneAndZero(bool value, int stored)
    {
        Assert.Equal(stored, StoredValues.EncodeBool(value));
        Assert.Equal(value, StoredValues.DecodeBool(stored));
    }

    [Fact]
    public void TimesAreDecimalUnixMilliseconds()
    {
        var time = new DateTimeOffset(2024, 2, 29, 23, 59, 58, 123, TimeSpan.FromHours(2));

        var text = StoredValues.EncodeTime(time);

        // The offset is taken off first: 23:59:58.123 at +02:00 counts as 21:59:58.123 UTC.
        Assert.Equal("1709243998123", text);
        Assert.True(StoredValues.TryDecodeTime(text, out var read));
        // DateTimeOffset equality compares the instant only, so this passes whatever offset the
        // decoded value carries.
        Assert.Equal(time, read);
    }

    /// <summary>
    /// The last row is a valid long but lies far beyond the year 9999, the end of the
    /// DateTimeOffset range, so parsing the digits is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("99999999999999999")]
    public void TextThatIsNoTimeIsRefused(string? text)
    {
        Assert.False(StoredValues.TryDecodeTime(text, out _));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("1e3", 1000)]
    [InlineData("x", 0)]
    [InlineData(null, 0)]
    public void NumbersDecodeOrAreZero(string? text, long expected)
    {
        Assert.Equal(expected, StoredValues.DecodeNumber<long>(text));
    }
}
