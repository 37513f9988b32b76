namespace Glimra.Platform;

/// <summary>One event parameter of the app-analytics SDK: an integer, a floating number or a text.</summary>
public sealed record AppAnalyticsParameter
{
    public AppAnalyticsParameter(string name, long value)
        : this(name, (object)value)
    {
    }

    public AppAnalyticsParameter(string name, double value)
        : this(name, (object)value)
    {
    }

    public AppAnalyticsParameter(string name, string value)
        : this(name, (object)value)
    {
        ArgumentNullException.ThrowIfNull(value);
    }

    private AppAnalyticsParameter(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A <see cref="long"/>, a <see cref="double"/> or a <see cref="string"/>.</summary>
    public object Value { get; }
}
