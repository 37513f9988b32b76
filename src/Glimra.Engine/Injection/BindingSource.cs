namespace Glimra.Engine.Injection;

internal enum BindingSource
{
    /// <summary>A ready-made object; the container does not own it.</summary>
    Instance,

    /// <summary>A class the container constructs and owns.</summary>
    Class,

    /// <summary>Resolved from a sub-container filled by an installer method.</summary>
    SubContainer,
}
