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
            "=" => AnyEquals(text, values),
            "!=" => !AnyEquals(text, values),
            "contains" => AnyContained(text, values),
            "not_contains" => !AnyContained(text, values),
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
        var run = FirstVersionRun(versionString);
        var i = 0;
        foreach (var range in run.Split('.'))
            parts[i++] = run[range].ToString();
        return string.Join('.', parts);
    }

    // As GetCorrectVersionString, read into numbers without making its text: a configuration tests versions by the hundred.
    private static (int Major, int Minor, int Patch) ParseVersion(string text)
    {
        Span<int> parts = stackalloc int[3];
        parts.Clear();
        var run = FirstVersionRun(text);
        var i = 0;
        foreach (var range in run.Split('.'))
            parts[i++] = Component(run[range], text);
        return (parts[0], parts[1], parts[2]);
    }

    /// <summary>The first run of one to three dot-separated numbers; without one, "0", which reads as 0.0.0.</summary>
    private static ReadOnlySpan<char> FirstVersionRun(string text)
    {
        foreach (var match in VersionPattern().EnumerateMatches(text))
            return text.AsSpan(match.Index, match.Length);
        return "0";
    }

    private static int Component(ReadOnlySpan<char> digits, string text) =>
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

    private static bool AnyEquals(string lowerText, IReadOnlyList<string> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (string.Equals(lowerText, values[i].ToLowerInvariant(), StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    private static bool AnyContained(string lowerText, IReadOnlyList<string> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (lowerText.Contains(values[i].ToLowerInvariant(), StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    // ASCII digits only: other Unicode digits would match \d but cannot be read as a component.
    [GeneratedRegex(@"([0-9]+(\.[0-9]+(\.[0-9]+)?)?)", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
