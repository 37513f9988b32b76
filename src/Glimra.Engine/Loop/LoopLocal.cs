using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Glimra.Engine.Loop;

/// <summary>
/// At most one object of a kind per main loop, added by its owner and found from the loop: several apps
/// (or tests) can run side by side, each on its own loop, without sharing what would otherwise be static.
/// </summary>
// The weak table asks for a parameterless constructor only for GetOrCreateValue, which this does not call.
public sealed class LoopLocal<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string name)
    where T : class
{
    private readonly ConditionalWeakTable<MainLoop, T> _values = new();

    /// <exception cref="InvalidOperationException">The loop has one already.</exception>
    public void Add(MainLoop loop, T value)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!_values.TryAdd(loop, value))
            throw new InvalidOperationException($"{name}: this main loop already has one.");
    }

    /// <summary>Forgets the value, if it is still the loop's.</summary>
    public void Remove(MainLoop loop, T value)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (_values.TryGetValue(loop, out var current) && ReferenceEquals(current, value))
            _values.Remove(loop);
    }

    public T? Of(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return _values.TryGetValue(loop, out var value) ? value : null;
    }

    /// <summary>The value of the calling flow's loop.</summary>
    /// <exception cref="InvalidOperationException">No loop, or a loop without one.</exception>
    public T Current
    {
        get
        {
            // Its clocks and waits are the loop's; off a loop it would quietly run on the system's time.
            var loop = MainLoop.CurrentOrNull ?? throw new InvalidOperationException($"{name}: runs on a main loop; use it from the loop's flow.");
            return Of(loop) ?? throw new InvalidOperationException($"{name}: this main loop has none; the app makes one with its composition.");
        }
    }
}
