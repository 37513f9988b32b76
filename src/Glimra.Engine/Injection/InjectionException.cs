namespace Glimra.Engine.Injection;

/// <summary>A composition error: a missing, ambiguous or unusable binding, or a dependency cycle.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException()
    {
    }

    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
