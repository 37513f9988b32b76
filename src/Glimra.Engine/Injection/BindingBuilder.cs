namespace Glimra.Engine.Injection;

/// <summary>Configures a class binding; finish it before anything is resolved from the container.</summary>
public sealed class BindingBuilder
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    /// <summary>One shared instance for every contract of this binding.</summary>
    public BindingBuilder AsSingle()
    {
        _binding.SetSingle();
        return this;
    }

    /// <summary>Made while the container is built, rather than when first needed.</summary>
    public BindingBuilder NonLazy()
    {
        _binding.SetNonLazy();
        return this;
    }

    /// <summary>Answers only to resolutions and injections that ask for this id.</summary>
    public BindingBuilder WithId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        _binding.SetId(id);
        return this;
    }

    /// <summary>The instance is resolved from a sub-container of its own; see <see cref="SubContainerBindingBuilder.ByMethod"/>.</summary>
    public SubContainerBindingBuilder FromSubContainerResolve() => new(this, _binding);
}
