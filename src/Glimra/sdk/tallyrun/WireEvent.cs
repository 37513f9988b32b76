using System.Globalization;
using System.Text;

namespace CorvelSdk;

/// <summary>
/// One stored event's form in a request body, made of slices of its stored text: "event_name" (the name as the
/// JSON writer escapes it), "event_params" (the stored object's bytes, or null) and "event_time_ms".
/// </summary>
internal readonly ref struct WireEvent
{
    private static ReadOnlySpan<byte> Opening => "{\"event_name\":\""u8;
    private static ReadOnlySpan<byte> BeforeParams => "\",\"event_params\":"u8;
    private static ReadOnlySpan<byte> BeforeTime => ",\"event_time_ms\":"u8;

    private readonly ReadOnlySpan<byte> _name;
    private readonly ReadOnlySpan<byte> _params;
    private readonly long _timestamp;
    private readonly string? _nameText;
    private readonly int _timeDigits;

    /// <param name="name">The name's bytes between the quotes, escaped.</param>
    /// <param name="nameText">The name itself, when it was read already; otherwise its escaped bytes are plain ASCII.</param>
    public WireEvent(ReadOnlySpan<byte> name, string? nameText, ReadOnlySpan<byte> parameters, long timestamp)
    {
        _name = name;
        _nameText = nameText;
        _params = parameters;
        _timestamp = timestamp;
        Span<byte> digits = stackalloc byte[20];
        timestamp.TryFormat(digits, out _timeDigits, default, CultureInfo.InvariantCulture);
    }

    public int Length => Opening.Length + _name.Length + BeforeParams.Length + _params.Length + BeforeTime.Length + _timeDigits + 1;

    public string Name => _nameText ?? Encoding.ASCII.GetString(_name);

    /// <summary>Writes the form's <see cref="Length"/> bytes at the start of <paramref name="destination"/>.</summary>
    public void CopyTo(Span<byte> destination)
    {
        var at = Put(destination, 0, Opening);
        at = Put(destination, at, _name);
        at = Put(destination, at, BeforeParams);
        at = Put(destination, at, _params);
        at = Put(destination, at, BeforeTime);
        _timestamp.TryFormat(destination[at..], out var digits, default, CultureInfo.InvariantCulture);
        destination[at + digits] = (byte)'}';
    }

    private static int Put(Span<byte> destination, int at, ReadOnlySpan<byte> part)
    {
        part.CopyTo(destination[at..]);
        return at + part.Length;
    }
}
