/*
 * Runs the static comparison helpers of BaseConditionChecker over tables of property, operator,
 * values and expected result. Numbers, text and versions have a table each. The ordering operators
 * hold once one value in the list satisfies them, while "!=" and "not_contains" need all the
 * values to differ. An unknown or null operator gives false instead of raising.
 */
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public class ComparisonTests
{
    /// <summary>
    /// 5 &gt; {4, 9} holds because of the 4 alone, and 3 &lt; {4, 1} also because of the 4. For
    /// "!=", 2 against {1, 2} fails since one value matches.
    /// </summary>
    [Theory]
    [InlineData(3f, "<", new[] { 4f, 1f }, true)]
    [InlineData(4f, "<", new[] { 4f }, false)]
    [InlineData(4f, "<=", new[] { 4f }, true)]
    [InlineData(5f, ">", new[] { 4f, 9f }, true)]
    [InlineData(4f, ">", new[] { 4f }, false)]
    [InlineData(4f, ">=", new[] { 4f }, true)]
    [InlineData(2f, "=", new[] { 1f, 2f }, true)]
    [InlineData(3f, "=", new[] { 1f, 2f }, false)]
    [InlineData(3f, "!=", new[] { 1f, 2f }, true)]
    [InlineData(2f, "!=", new[] { 1f, 2f }, false)]
    [InlineData(2f, "==", new[] { 2f }, false)]
    [InlineData(2f, null, new[] { 2f }, false)]
    [InlineData(2f, "=", new float[0], false)]
    public void Numeric(float prop, string? condition, float[] values, bool holds) =>
        Assert.Equal(holds, BaseConditionChecker.TestNumeric(prop, condition, values));

    /// <summary>
    /// Case is ignored on both sides, so "GALAXY" is found in "Samsung Galaxy".
    /// </summary>
    [Theory]
    [InlineData("phone", "=", new[] { "Phone" }, true)]
    [InlineData("PHONE", "=", new[] { "tablet", "phone" }, true)]
    [InlineData("phone", "!=", new[] { "tablet" }, true)]
    [InlineData("phone", "!=", new[] { "PHONE" }, false)]
    [InlineData("Samsung Galaxy", "contains", new[] { "x", "GALAXY" }, true)]
    [InlineData("Samsung Galaxy", "contains", new[] { "pixel" }, false)]
    [InlineData("Samsung Galaxy", "not_contains", new[] { "pixel" }, true)]
    [InlineData("Samsung Galaxy", "not_contains", new[] { "sung" }, false)]
    [InlineData("phone", "<", new[] { "q" }, false)]
    [InlineData("phone", null, new[] { "phone" }, false)]
    [InlineData("phone", "=", new string[0], false)]
    public void Text(string prop, string? condition, string[] values, bool holds) =>
        Assert.Equal(holds, BaseConditionChecker.TestString(prop, condition, values));

    /// <summary>
    /// Components compare as numbers: 2.4.1 is below 2.10 because 4 &lt; 10, though text order
    /// would say otherwise.
    /// </summary>
    [Theory]
    [InlineData("9.1", ">=", new[] { "10" }, false)]
    [InlineData("10.0.1", ">", new[] { "10", "99" }, true)]
    [InlineData("2.4.1", "<", new[] { "2.10" }, true)]
    [InlineData("2.4.1", "<=", new[] { "2.4.1" }, true)]
    [InlineData("v2.4", "=", new[] { "1", "2.4.0" }, true)]
    [InlineData("2.4", "!=", new[] { "2.4.0-beta" }, false)]
    [InlineData("2.4", "!=", new[] { "2.5" }, true)]
    [InlineData("2.4", "contains", new[] { "2" }, false)]
    [InlineData("2.4", null, new[] { "2.4" }, false)]
    public void Version(string prop, string? condition, string[] values, bool holds) =>
        Assert.Equal(holds, BaseConditionChecker.TestVersion(prop, condition, values));

    [Theory]
    [InlineData("1.2", "1.2.0")]
    [InlineData("v3", "3.0.0")]
    [InlineData("10.5-beta", "10.5.0")]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("build 7 of 1.2", "7.0.0")]
    [InlineData("no digits", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData("\u0661.2", "2.0.0")]
    public void VersionNormalisation(string text, string normalised) =>
        Assert.Equal(normalised, BaseConditionChecker.GetCorrectVersionString(text));

    /// <summary>
    /// 2147483648 is int.MaxValue + 1, and it raises on either side of the comparison.
    /// </summary>
    [Theory]
    [InlineData("2147483648.0.0", "1")]
    [InlineData("1.0", "1.2147483648")]
    public void AVersionComponentBeyond32BitsRaises(string prop, string value) =>
        Assert.Throws<InvalidDataException>(() => BaseConditionChecker.TestVersion(prop, "=", [value]));

    /// <summary>
    /// The majors are equal at int.MaxValue, so the third part decides: 1 against the padded 0.
    /// </summary>
    [Fact]
    public void TheLargest32BitComponentStillCompares() =>
        Assert.True(BaseConditionChecker.TestVersion("2147483647.0.1", ">", ["2147483647"]));
}
