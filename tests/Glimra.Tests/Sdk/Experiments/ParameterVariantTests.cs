/*
 * Checks the long, double, bool and string getters of ParameterVariant for plain text, JSON values
 * and no value at all. A value that cannot be converted gives 0 or false instead of raising. Text
 * and JSON numbers follow different rules: the text "1" is not true, while the number 1 is.
 */
using System.Text.Json;
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public class ParameterVariantTests
{
    /// <summary>
    /// Text with a fraction has no long value, so "12.5" gives 0 and is not rounded. Twenty nines
    /// overflow long and give 0 but still read as a double. Only the words true and false count as
    /// booleans, in any case and with spaces around them, and the string getter keeps those spaces.
    /// </summary>
    [Theory]
    [InlineData("12", 12L, 12.0, false, "12")]
    [InlineData("  -7 ", -7L, -7.0, false, "  -7 ")]
    [InlineData("12.5", 0L, 12.5, false, "12.5")]
    [InlineData(" true ", 0L, 0.0, true, " true ")]
    [InlineData("FALSE", 0L, 0.0, false, "FALSE")]
    [InlineData("1", 1L, 1.0, false, "1")]
    [InlineData("abc", 0L, 0.0, false, "abc")]
    [InlineData("99999999999999999999", 0L, 1e20, false, "99999999999999999999")]
    [InlineData("", 0L, 0.0, false, "")]
    public void TextConvertsOnEveryGetter(string text, long asLong, double asDouble, bool asBool, string asString)
    {
        var variant = new ParameterVariant(text);

        Assert.Equal(asLong, variant.LongValue);
        Assert.Equal(asDouble, variant.DoubleValue);
        Assert.Equal(asBool, variant.BoolValue);
        Assert.Equal(asString, variant.StringValue);
    }

    /// <summary>
    /// JSON numbers round to long with ties going to the even neighbour: 12.5 gives 12, 13.5 gives
    /// 14 and -2.5 gives -2. Numbers beyond the range of long give 0. Strings in JSON behave like
    /// plain text, and objects and arrays give their JSON only through the string getter.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12L, 12.0, false, "12")]
    [InlineData("\"12.5\"", 0L, 12.5, false, "12.5")]
    [InlineData("\"true\"", 0L, 0.0, true, "true")]
    [InlineData("\"1\"", 1L, 1.0, false, "1")]
    [InlineData("12", 12L, 12.0, true, "12")]
    [InlineData("0", 0L, 0.0, false, "0")]
    [InlineData("1", 1L, 1.0, true, "1")]
    [InlineData("12.5", 12L, 12.5, true, "12.5")]
    [InlineData("13.5", 14L, 13.5, true, "13.5")]
    [InlineData("-2.5", -2L, -2.5, true, "-2.5")]
    [InlineData("12.0", 12L, 12.0, true, "12")]
    [InlineData("1e300", 0L, 1e300, true, "1E+300")]
    [InlineData("99999999999999999999", 0L, 1e20, true, "99999999999999999999")]
    [InlineData("true", 1L, 1.0, true, "True")]
    [InlineData("false", 0L, 0.0, false, "False")]
    [InlineData("null", 0L, 0.0, false, "")]
    [InlineData("{\"a\":[1,2]}", 0L, 0.0, false, "{\"a\":[1,2]}")]
    [InlineData("[1]", 0L, 0.0, false, "[1]")]
    public void JsonConvertsOnEveryGetter(string json, long asLong, double asDouble, bool asBool, string asString)
    {
        var variant = new ParameterVariant(JsonElement.Parse(json));

        Assert.Equal(asLong, variant.LongValue);
        Assert.Equal(asDouble, variant.DoubleValue);
        Assert.Equal(asBool, variant.BoolValue);
        Assert.Equal(asString, variant.StringValue);
    }

    [Fact]
    public void AbsentAndZeroNeverFail()
    {
        // The two agree on the numeric and bool getters; they differ in Value, null against 0, and
        // in the string, empty against "0".
        var absent = new ParameterVariant();
        var zero = ParameterVariant.Zero();

        Assert.Null(absent.Value);
        Assert.Equal((0L, 0.0, false, ""), (absent.LongValue, absent.DoubleValue, absent.BoolValue, absent.StringValue));
        Assert.Equal(0, zero.Value);
        Assert.Equal((0L, 0.0, false, "0"), (zero.LongValue, zero.DoubleValue, zero.BoolValue, zero.StringValue));
    }

    [Fact]
    public void TextNumbersDoNotFollowTheCurrentCulture()
    {
        // German format uses a decimal comma: there "12.5" would parse as 125 and 0.25 would be
        // written "0,25".
        using var culture = new Persistence.CultureScope("de-DE");

        Assert.Equal(12.5, new ParameterVariant("12.5").DoubleValue);
        Assert.Equal("0.25", new ParameterVariant(JsonElement.Parse("0.25")).StringValue);
    }
}
