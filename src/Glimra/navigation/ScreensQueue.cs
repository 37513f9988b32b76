namespace Glimra.Navigation;

/// <summary>The first-in-first-out order of a queue navigator's screens.</summary>
public sealed class ScreensQueue
{
    private readonly Queue<ScreensQueueItem> _items = new();

    public int Count => _items.Count;

    public ScreensQueueItem? Current => _items.TryPeek(out var front) ? front : null;

    public void Enqueue(QueueScreen screen) => _items.Enqueue(new ScreensQueueItem(Guid.NewGuid().ToString(), screen));

    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public QueueScreen Dequeue() => _items.Dequeue().Screen;
}
