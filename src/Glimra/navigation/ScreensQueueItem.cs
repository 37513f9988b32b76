namespace Glimra.Navigation;

/// <summary>One screen in the queue, with the key made when it was enqueued.</summary>
public sealed record ScreensQueueItem(string Key, QueueScreen Screen);
