/*
 * Checks SegmentChecker.IsFit, which decides whether one segment holds for an audience. Segment
 * builds the checker from JSON text, User builds an audience with one user property, and
 * TestAudience.Of() alone supplies device properties such as os and device_type. The operators
 * "set" and "not_set" look at the property's name only; the others read the property and the
 * values according to the segment's type and compare them. Missing data means the segment does not
 * hold, while a null among the values raises once they are read.
 */
using System.Text.Json;
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public class SegmentCheckerTests
{
    /// <summary>
    /// A null valuesJson gives a checker without values, which differs from "[]"; other text must
    /// be a JSON array, or EnumerateArray throws.
    /// </summary>
    private static SegmentChecker Segment(string? type, string option, string? condition, string? valuesJson) =>
        new(7, type, valuesJson is null ? null : JsonElement.Parse(valuesJson).EnumerateArray().ToArray(), option, condition);

    private static AudienceProps User(string name, object? value) => TestAudience.Of(new() { [name] = value });

    [Theory]
    [InlineData("geo_city", "set", true)]
    [InlineData("idfa", "set", true)]
    [InlineData("cohort_date", "set", false)]
    [InlineData("geo_city", "not_set", false)]
    [InlineData("cohort_date", "not_set", true)]
    public void SetAndNotSetLookOnlyAtTheName(string option, string condition, bool holds) =>
        // geo_city has no value (lookup failed) and the values are null: neither matters
        Assert.Equal(holds, Segment("string", option, condition, null).IsFit(TestAudience.Of()));

    /// <summary>
    /// Both sides are converted to the segment's type. The text "2.5" works as a number, while
    /// "many" and true do not and simply fail. As text, 12 contains "1"; as a version, 3 becomes
    /// 3.0.0 and passes 2.0.0. An unknown type or operator gives false.
    /// </summary>
    [Theory]
    [InlineData("numeric", "session_number", ">", "[3]", 4, true)]
    [InlineData("numeric", "session_number", ">", "[3]", 3, false)]
    [InlineData("numeric", "session_number", "<=", "[3.5]", 3.5, true)]
    [InlineData("numeric", "session_number", "=", "[1, 2, 5]", 5, true)]
    [InlineData("numeric", "session_number", "!=", "[1, 2, 5]", 5, false)]
    [InlineData("numeric", "session_number", ">=", "[\"2.5\"]", 3, true)]
    [InlineData("numeric", "session_number", ">", "[\"many\"]", 3, false)]
    [InlineData("numeric", "session_number", ">", "[true]", 3, false)]
    [InlineData("string", "session_number", "=", "[\"3\"]", 3, true)]
    [InlineData("string", "session_number", "contains", "[1]", 12, true)]
    [InlineData("version", "session_number", ">=", "[\"2\"]", 3, true)]
    [InlineData("numeric", "session_number", "~", "[3]", 3, false)]
    [InlineData("boolean", "session_number", "=", "[3]", 3, false)]
    public void TypesAndOperatorsOnANumberProperty(string type, string option, string condition, string values, double prop, bool holds) =>
        Assert.Equal(holds, Segment(type, option, condition, values).IsFit(User(option, prop)));

    /// <summary>
    /// "3,5" is refused as a number: were the comma taken as a group separator, 35 &gt; 3 would
    /// hold. The suffix of "2.4.1-rc" is dropped, and 2.4.1 is above 2.4.0.
    /// </summary>
    [Theory]
    [InlineData("3", "numeric", ">", "[2]", true)]
    [InlineData("3.5", "numeric", "=", "[3.5]", true)]
    [InlineData("three", "numeric", ">", "[2]", false)]
    [InlineData("3,5", "numeric", ">", "[3]", false)]
    [InlineData("Phone", "string", "=", "[\"PHONE\"]", true)]
    [InlineData("2.4.1-rc", "version", ">", "[\"2.4\"]", true)]
    public void TextProperties(string prop, string type, string condition, string values, bool holds) =>
        Assert.Equal(holds, Segment(type, "p", condition, values).IsFit(User("p", prop)));

    [Fact]
    public void NumericTextIsReadInTheInvariantCulture()
    {
        // In this culture "3,5" would read as 3.5 and match, so the second assertion fails if the
        // current culture is ever used.
        using var culture = new Persistence.CultureScope("de-DE");

        Assert.True(Segment("numeric", "p", "=", "[\"3.5\"]").IsFit(User("p", "3.5")));
        Assert.False(Segment("numeric", "p", "=", "[3.5]").IsFit(User("p", "3,5")));
    }

    /// <summary>
    /// A bool becomes text, so it matches both the string "true" and the JSON literal true. It has
    /// no numeric reading, which is why false does not equal 0.
    /// </summary>
    [Theory]
    [InlineData(true, "string", "=", "[\"true\"]", true)]
    [InlineData(true, "string", "=", "[true]", true)]
    [InlineData(false, "numeric", "=", "[0]", false)]
    public void BooleansReadAsTrueOrFalseText(bool prop, string type, string condition, string values, bool holds) =>
        Assert.Equal(holds, Segment(type, "p", condition, values).IsFit(User("p", prop)));

    [Fact]
    public void JsonPropertiesReadLikePlainOnes()
    {
        // Properties may arrive as a JsonElement or a JsonValue and must be unwrapped before
        // comparing. A JSON null counts as no value, not as the text "null".
        var number = User("p", JsonElement.Parse("12"));
        var text = User("p", System.Text.Json.Nodes.JsonValue.Create("Organic"));

        Assert.True(Segment("numeric", "p", ">", "[11]").IsFit(number));
        Assert.True(Segment("string", "p", "=", "[\"organic\"]").IsFit(text));
        Assert.False(Segment("string", "p", "=", "[\"null\"]").IsFit(User("p", JsonElement.Parse("null"))));
    }

    [Fact]
    public void DeviceTypeIsComparedWithoutCase() =>
        Assert.True(Segment("string", "device_type", "=", "[\"Phone\"]").IsFit(TestAudience.Of()));

    [Fact]
    public void AUserPropertyReplacesTheDevicePropertyOfTheSameName()
    {
        var segment = Segment("string", "device_type", "=", "[\"tablet\"]");

        Assert.False(segment.IsFit(TestAudience.Of()));
        Assert.True(segment.IsFit(User("device_type", "tablet")));
        // A user property hides the device one even when its value is null, so the default "phone"
        // no longer matches.
        Assert.False(Segment("string", "device_type", "=", "[\"phone\"]").IsFit(User("device_type", null)));
    }

    /// <summary>
    /// Here cohort_date is not set at all, whereas geo_city is set but has no value, and that is
    /// not read as empty text.
    /// </summary>
    [Theory]
    [InlineData("string", "os", "", "[\"android\"]")]
    [InlineData("string", "os", null, "[\"android\"]")]
    [InlineData("string", "os", "=", null)]
    [InlineData("string", "os", "=", "[]")]
    [InlineData("string", "cohort_date", "=", "[\"x\"]")]
    [InlineData("string", "geo_city", "=", "[\"\"]")]
    [InlineData(null, "os", "=", "[\"android\"]")]
    public void FailsWithoutOperatorValuesPropertyValueOrType(string? type, string option, string? condition, string? values) =>
        Assert.False(Segment(type, option, condition, values).IsFit(TestAudience.Of()));

    [Theory]
    [InlineData("numeric")]
    [InlineData("string")]
    [InlineData("version")]
    public void ANullAmongTheValuesRaisesOnceTheSegmentIsEvaluated(string type)
    {
        // For the string type "android" already matches, yet the null after it still raises: the
        // values are all converted before the comparison. The numeric case raises too, although
        // the os text is no number.
        Assert.Throws<InvalidDataException>(() => Segment(type, "os", "=", "[\"android\", null]").IsFit(TestAudience.Of()));
        // ruled out before the values are read: no error
        Assert.True(Segment(type, "os", "set", "[null]").IsFit(TestAudience.Of()));
        // A property without a value ends the check before the values are read, so the null does
        // no harm.
        Assert.False(Segment(type, "cohort_date", "=", "[null]").IsFit(TestAudience.Of()));
    }
}
