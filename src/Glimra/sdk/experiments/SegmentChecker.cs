/*
 * Decides whether one audience property meets a configured test. IsFit settles the presence
 * conditions first, then turns down tests that lack a condition, type, operands or property value,
 * and only then picks a comparison by value type. The comparisons are inherited; the helpers here
 * convert the operands for them.
 */
using System.Text.Json;

namespace CorvelSdk;

/// <summary>One property test of a condition or an experiment's audience.</summary>
public sealed class SegmentChecker : BaseConditionChecker
{
    public const string kNumeric = "numeric";
    public const string kString = "string";
    public const string kVersion = "version";

    private readonly int _id;
    private readonly string? _valueType;
    private readonly JsonElement[]? _values;
    private readonly string _option;
    private readonly string? _condition;

    public SegmentChecker(int id, string? valueType, IReadOnlyList<JsonElement>? values, string option, string? condition)
    {
        ArgumentNullException.ThrowIfNull(option);
        _id = id;
        _valueType = valueType;
        // Elements of a pooled JsonDocument stay readable only until it is disposed, so IsFit has
        // to run before that.
        _values = values?.ToArray();
        _option = option;
        _condition = condition;
    }

    /// <exception cref="InvalidDataException">
    /// The values hold a JSON null, or a version component is out of range.
    /// </exception>
    public bool IsFit(IAudience audience)
    {
        ArgumentNullException.ThrowIfNull(audience);
        var known = audience.TryGetProperty(_option, out var value);
        // The lookup alone decides, so a property found holding JSON null counts as set, though it
        // fails the comparisons below.
        if (_condition == kSet)
            return known;
        if (_condition == kNotSet)
            return !known;
        if (string.IsNullOrEmpty(_condition) || _values is null || _values.Length == 0 || !known
            || !PropertyValue.HasValue(value) || _valueType is null)
            return false;
        // Must precede Texts, which would turn a null into empty text.
        if (Array.Exists(_values, v => v.ValueKind == JsonValueKind.Null))
            throw new InvalidDataException($"Segment {_id} holds null among its values");
        return _valueType switch
        {
            kNumeric => IsNumericFit(value),
            kString => TestString(PropertyValue.TextOf(value), _condition, Texts()),
            kVersion => TestVersion(PropertyValue.TextOf(value), _condition, Texts()),
            _ => false,
        };
    }

    private bool IsNumericFit(object? value)
    {
        if (!PropertyValue.TryGetNumber(value, out var number))
            return false;
        var numbers = new float[_values!.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            // One unreadable operand fails the whole test: 5 and "7" convert, 5 and true do not.
            if (!PropertyValue.TryGetNumber(_values[i], out numbers[i]))
                return false;
        }

        return TestNumeric(number, _condition, numbers);
    }

    /// <summary>
    /// Fractions are rewritten: the number 1.10 becomes "1.1", while the text "1.10" stays as it
    /// is.
    /// </summary>
    private string[] Texts() => Array.ConvertAll(_values!, JsonValues.TextOf);
}
