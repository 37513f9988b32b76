/*
 * Matches loose values to requested types: TryTake hands out the first unused value that fits and
 * flags it as used, and EnsureAllUsed, meant to follow the last TryTake, throws if one is left
 * over.
 */
namespace Glimra.Engine.Injection;

/// <summary>Objects handed to <see cref="DiContainer.Instantiate(Type, object[])"/>, each used once, by type.</summary>
internal sealed class ExtraArguments(object[] values)
{
    private readonly bool[] _used = new bool[values.Length];

    public bool TryTake(Type type, out object? value)
    {
        for (var i = 0; i < values.Length; i++)
        {
            // Array order decides between values of one type: with "a" and "b", the first string
            // request gets "a" and the second "b".
            if (!_used[i] && type.IsInstanceOfType(values[i]))
            {
                _used[i] = true;
                value = values[i];
                return true;
            }
        }

        value = null;
        return false;
    }

    public void EnsureAllUsed(Type target)
    {
        var unused = values.Where((_, i) => !_used[i]).Select(v => TypeName.Of(v.GetType())).ToArray();
        if (unused.Length > 0)
            throw new InjectionException($"{TypeName.Of(target)} takes no argument of type {string.Join(", ", unused)}.");
    }
}
