using System.Reflection;

namespace Glimra.Engine.Signals;

/// <summary>One handler on one signal class, known by its receiving object and method.</summary>
internal sealed class Subscription(Delegate handler)
{
    private readonly object? _target = handler.Target;
    private readonly MethodInfo _method = handler.Method;

    /// <summary>Cleared on unsubscribe, so a delivery already under way skips it.</summary>
    public bool IsActive { get; set; } = true;

    public bool Matches(Delegate other) => ReferenceEquals(_target, other.Target) && _method == other.Method;

    public void Invoke<T>(T signal)
    {
        if (handler is Action<T> takesSignal)
            takesSignal(signal);
        else
            ((Action)handler)();
    }

    public static string Describe(Delegate handler) =>
        handler.Method.DeclaringType is { } type ? $"{type.Name}.{handler.Method.Name}" : handler.Method.Name;
}
