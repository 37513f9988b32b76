namespace Glimra.Engine.Injection;

public sealed class InstanceBindingBuilder
{
    private readonly Binding _binding;

    internal InstanceBindingBuilder(Binding binding) => _binding = binding;

    /// <summary>Answers only to resolutions and injections that ask for this id.</summary>
    public InstanceBindingBuilder WithId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        _binding.SetId(id);
        return this;
    }
}
