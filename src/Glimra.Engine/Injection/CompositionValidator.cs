namespace Glimra.Engine.Injection;

/// <summary>
/// Walks the injection plans of a container's class bindings, and of every class binding they
/// reach, without making anything: the same missing, ambiguous, unscoped, unmakeable and circular
/// cases that would stop a build, all of them at once and before any constructor has run.
/// </summary>
internal sealed class CompositionValidator
{
    private readonly List<string> _problems = [];
    private readonly HashSet<Binding> _checked = [];
    private readonly HashSet<Binding> _open = [];
    private readonly ResolutionChain _chain;

    private CompositionValidator(ResolutionChain chain) => _chain = chain;

    public static void Validate(DiContainer container)
    {
        var validator = new CompositionValidator(container.Chain);
        foreach (var binding in container.Bindings)
            validator.Visit(binding);
        if (validator._problems.Count > 0)
            throw new InjectionException(string.Join(Environment.NewLine, validator._problems));
    }

    // Instances are ready-made, and a sub-container's contents exist only once its method ran.
    private void Visit(Binding binding)
    {
        if (binding.Source != BindingSource.Class || _checked.Contains(binding))
            return;
        if (_open.Contains(binding))
        {
            _problems.Add(_chain.Cycle(binding).Message);
            return;
        }

        _open.Add(binding);
        _chain.Push(binding.ConcreteType, binding);
        try
        {
            binding.EnsureScoped();
            VisitPlan(binding.Container, binding.Plan);
        }
        catch (InjectionException ex)
        {
            _problems.Add(ex.Message);
        }
        finally
        {
            _chain.Pop();
            _open.Remove(binding);
            _checked.Add(binding);
        }
    }

    private void VisitPlan(DiContainer container, InjectionPlan plan)
    {
        foreach (var slot in plan.Constructor.Parameters)
            VisitSlot(container, slot);
        foreach (var member in plan.Members)
            VisitSlot(container, member.Slot);
        foreach (var method in plan.Methods)
        {
            foreach (var slot in method.Parameters)
                VisitSlot(container, slot);
        }
    }

    private void VisitSlot(DiContainer container, InjectionSlot slot)
    {
        Binding? target;
        try
        {
            target = container.Find(slot.Key);
        }
        catch (InjectionException ex)
        {
            _problems.Add(ex.Message);
            return;
        }

        if (target is not null)
            Visit(target);
        else if (!slot.Optional)
            _problems.Add(_chain.Missing(slot.Type, slot.Id).Message);
    }
}
