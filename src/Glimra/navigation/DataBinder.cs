namespace Glimra.Navigation;

/// <summary>
/// Reads a value every refresh and pushes it to the view when the comparator says so. The view
/// gets the first value at once, when the binder is made.
/// </summary>
public sealed class DataBinder<T> : IDataBinder
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, bool> _comparator;
    private T _prevValue;

    public DataBinder(Func<T> getter, Action<T> setter, Func<T, T, bool> comparator)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(comparator);
        _getter = getter;
        _setter = setter;
        _comparator = comparator;
        _prevValue = getter();
        setter(_prevValue);
    }

    public void UpdateBindingData()
    {
        var current = _getter();
        if (_comparator(_prevValue, current))
            _setter(current);
        _prevValue = current;
    }
}
