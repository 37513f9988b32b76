using System.Globalization;
using System.Numerics;

namespace Utils.Persistent;

/// <summary>
/// How values that the preferences cannot hold natively are stored. Numbers are written in the
/// invariant culture so a change of the device's culture cannot turn them into other numbers.
/// </summary>
public static class StoredValues
{
    public static int EncodeBool(bool value) => value ? 1 : 0;

    /// <summary>Any non-zero integer is true.</summary>
    public static bool DecodeBool(int stored) => stored != 0;

    /// <summary>The value's shortest round-trip text in the invariant culture.</summary>
    public static string EncodeText<T>(T value) =>
        value is IFormattable formattable
            ? formattable.ToString(null, CultureInfo.InvariantCulture)
            : value?.ToString() ?? "";

    /// <summary>
    /// Reads invariant text; text written in the device's culture by older builds is still read
    /// with that culture. Anything else yields false.
    /// </summary>
    public static bool TryDecodeNumber<T>(string? text, out T value)
        where T : INumberBase<T> =>
        T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value!)
        || T.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value!);

    /// <summary>As <see cref="TryDecodeNumber{T}"/>, with 0 for text that is not a number.</summary>
    public static T DecodeNumber<T>(string? text)
        where T : INumberBase<T> =>
        TryDecodeNumber(text, out T value) ? value : T.Zero;

    /// <summary>A point in time as decimal Unix milliseconds.</summary>
    public static string EncodeTime(DateTimeOffset time) => EncodeText(time.ToUnixTimeMilliseconds());

    public static bool TryDecodeTime(string? text, out DateTimeOffset time)
    {
        time = default;
        if (!TryDecodeNumber(text, out long milliseconds)
            || milliseconds < DateTimeOffset.MinValue.ToUnixTimeMilliseconds()
            || milliseconds > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            return false;
        time = DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
        return true;
    }
}
