namespace Glimra.Engine.Injection;

/// <summary>
/// Marks what the container fills: a field or property (private ones too), a method called after
/// the fields, the constructor to use, or a constructor/method parameter that needs an id.
/// Give an injected private field the initialiser <c>= null!</c>: the compiler cannot see the
/// container assign it and would warn that it is never assigned.
/// </summary>
[AttributeUsage(
    AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method |
    AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Resolve the binding registered under this id instead of the plain one.</summary>
    public string? Id { get; init; }

    /// <summary>Leave the member untouched (or pass the default) when nothing is bound.</summary>
    public bool Optional { get; init; }
}
