using CorvelSdk;

namespace Glimra.Tests.Sdk;

/// <summary>Plain values become JSON without the reflection-based serializer, in the forms that serializer writes.</summary>
public sealed class SdkJsonTests
{
    public static TheoryData<object, string> Values() => new()
    {
        { 42, "42" },
        { long.MinValue, "-9223372036854775808" },
        { (short)-3, "-3" },
        { (byte)7, "7" },
        { (sbyte)-7, "-7" },
        { 4_000_000_000u, "4000000000" },
        { ulong.MaxValue, "18446744073709551615" },
        { (ushort)65535, "65535" },
        { 1.25m, "1.25" },
        { 'x', "\"x\"" },
        { new DateTime(2027, 1, 4, 13, 0, 0, DateTimeKind.Utc), "\"2027-01-04T13:00:00Z\"" },
        { new DateTimeOffset(2027, 1, 4, 13, 0, 0, TimeSpan.FromHours(1)), "\"2027-01-04T13:00:00+01:00\"" },
        { new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"), "\"0f8fad5b-d9cb-469f-a165-70867728950e\"" },
        { DayOfWeek.Monday, "1" },
        // Not a plain value: its text stands for it.
        { new Version(1, 2), "\"1.2\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void APlainValueBecomesItsJsonForm(object value, string json) =>
        Assert.Equal(json, SdkJson.ToNode(value)!.ToJsonString());
}
