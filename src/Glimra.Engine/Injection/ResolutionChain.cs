namespace Glimra.Engine.Injection;

/// <summary>
/// The objects being made or injected right now, outermost first, shared by a container and all
/// its descendants; it names the types in missing-binding and cycle errors.
/// </summary>
internal sealed class ResolutionChain
{
    private readonly List<(Type Type, Binding? Binding)> _frames = [];

    public void Push(Type type, Binding? binding) => _frames.Add((type, binding));

    public void Pop() => _frames.RemoveAt(_frames.Count - 1);

    public InjectionException Missing(Type type, string? id) =>
        new($"No binding for {TypeName.Of(type, id)}{NeededBy()}.");

    public InjectionException Ambiguous(BindingKey key, IEnumerable<Binding> candidates) =>
        new($"Several bindings for {TypeName.Of(key.Type, key.Id)}: " +
            $"{string.Join(", ", candidates.Select(b => TypeName.Of(b.ConcreteType)))}{NeededBy()}.");

    public InjectionException Cycle(Binding binding)
    {
        var start = _frames.FindIndex(f => ReferenceEquals(f.Binding, binding));
        var path = _frames.Skip(start).Select(f => TypeName.Of(f.Type)).Append(TypeName.Of(binding.ConcreteType));
        return new($"Circular dependency: {string.Join(" -> ", path)}");
    }

    private string NeededBy() => _frames.Count == 0 ? "" : $" (needed by {TypeName.Of(_frames[^1].Type)})";
}
