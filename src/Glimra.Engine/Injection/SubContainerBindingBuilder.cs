namespace Glimra.Engine.Injection;

public sealed class SubContainerBindingBuilder
{
    private readonly BindingBuilder _builder;
    private readonly Binding _binding;

    internal SubContainerBindingBuilder(BindingBuilder builder, Binding binding)
    {
        _builder = builder;
        _binding = binding;
    }

    /// <summary>
    /// When the instance is first needed, a child container is made, <paramref name="install"/>
    /// fills it, and the bound class is resolved from it. The objects made in it follow the
    /// lifecycle of the container that holds this binding.
    /// </summary>
    public BindingBuilder ByMethod(Action<DiContainer> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        _binding.SetSubContainerInstaller(install);
        return _builder;
    }
}
