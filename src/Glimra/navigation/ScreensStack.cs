namespace Glimra.Navigation;

/// <summary>The last-in-first-out order of a stack navigator's screens.</summary>
public sealed class ScreensStack
{
    private Stack<ScreensStackItem> _items = new();

    public int Count => _items.Count;

    public ScreensStackItem? Current => _items.TryPeek(out var top) ? top : null;

    public void Push(StackScreen screen) => _items.Push(new ScreensStackItem(Guid.NewGuid().ToString(), screen));

    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public StackScreen Pop() => _items.Pop().Screen;

    /// <summary>Every screen, top first; the stack is left empty.</summary>
    public StackScreen[] Reset()
    {
        var screens = _items.Select(item => item.Screen).ToArray();
        _items = new Stack<ScreensStackItem>();
        return screens;
    }
}
