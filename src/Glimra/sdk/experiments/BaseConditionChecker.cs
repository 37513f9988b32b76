using System.Globalization;
using System.Text.RegularExpressions;

namespace CorvelSdk;

/// <summary>The comparisons shared by segment and performed-event rules.</summary>
public abstract partial class BaseConditionChecker
{
    public const string kSet = "set";
    public const string kNotSet = "not_set";

    /// <summary>
    /// "&lt;", "&lt;=", "&gt;" and "&gt;=" compare with the first value, "=" holds when any value
    /// equals, "!=" when none does; anything else never holds.
    /// </summary>
    public static bool TestNumeric(float propValue, string? condition, IReadOnlyList<float>? values)
    {
        if (values is null || values.Count == 0)
            return false;
        return condition switch
        {
            "<" => propValue < values[0],
            "<=" => propValue <= values[0],
            ">" => propValue > values[0],
            ">=" => propValue >= values[0],
            "=" => AnyEquals(propValue, values),
            "!=" => !AnyEquals(propValue, values),
            _ => false,
        };
    }

    /// <summary>Both sides lower-cased: "=", "!=", "contains", "not_contains".</summary>
    public static bool TestString(string propValue, string? condition, IReadOnlyList<string>? values)
    {
        ArgumentNullException.ThrowIfNull(propValue);
        if (values is null || values.Count == 0)
            return false;
        var text = propValue.ToLowerInvariant();
        return condition switch
        {
            "=" => Any(values, v => string.Equals(text, v.ToLowerInvariant(), StringComparison.Ordinal)),
            "!=" => !Any(values, v => string.Equals(text, v.ToLowerInvariant(), StringComparison.Ordinal)),
            "contains" => Any(values, v => text.Contains(v.ToLowerInvariant(), StringComparison.Ordinal)),
            "not_contains" => !Any(values, v => text.Contains(v.ToLowerInvariant(), StringComparison.Ordinal)),
            _ => false,
        };
    }

    /// <summary>As <see cref="TestNumeric"/>, on versions compared major, then minor, then patch.</summary>
    /// <exception cref="InvalidDataException">A version component does not fit a 32-bit integer.</exception>
    public static bool TestVersion(string propValue, string? condition, IReadOnlyList<string>? values)
    {
        ArgumentNullException.ThrowIfNull(propValue);
        if (values is null || values.Count == 0)
            return false;
        if (condition is not ("<" or "<=" or ">" or ">=" or "=" or "!="))
            return false;
        var version = ParseVersion(propValue);
        var versions = new (int, int, int)[values.Count];
        for (var i = 0; i < versions.Length; i++)
            versions[i] = ParseVersion(values[i]);
        return condition switch
        {
            "<" => version.CompareTo(versions[0]) < 0,
            "<=" => version.CompareTo(versions[0]) <= 0,
            ">" => version.CompareTo(versions[0]) > 0,
            ">=" => version.CompareTo(versions[0]) >= 0,
            "=" => Array.IndexOf(versions, version) >= 0,
            _ => Array.IndexOf(versions, version) < 0,
        };
    }

    /// <summary>
    /// The first run of one to three dot-separated numbers, padded to three parts:
    /// "1.2" gives "1.2.0", "v3" "3.0.0", "1.2.3.4" "1.2.3", text without digits "0.0.0".
    /// </summary>
    public static string GetCorrectVersionString(string versionString)
    {
        ArgumentNullException.ThrowIfNull(versionString);
        var parts = new[] { "0", "0", "0" };
        var match = VersionPattern().Match(versionString);
        if (match.Success)
        {
            var pieces = match.Value.Split('.');
            for (var i = 0; i < pieces.Length; i++)
                parts[i] = pieces[i];
        }

        return string.Join('.', parts);
    }

    private static (int Major, int Minor, int Patch) ParseVersion(string text)
    {
        var parts = GetCorrectVersionString(text).Split('.');
        return (Component(parts[0], text), Component(parts[1], text), Component(parts[2], text));
    }

    private static int Component(string digits, string text) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"The version \"{text}\" has a component above {int.MaxValue}");

    private static bool AnyEquals(float propValue, IReadOnlyList<float> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (propValue == values[i])
                return true;
        }

        return false;
    }

    private static bool Any(IReadOnlyList<string> values, Func<string, bool> test)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (test(values[i]))
                return true;
        }

        return false;
    }

    // ASCII digits only: other Unicode digits would match \d but cannot be read as a component.
    [GeneratedRegex(@"([0-9]+(\.[0-9]+(\.[0-9]+)?)?)", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
