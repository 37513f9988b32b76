namespace Glimra.Navigation;

/// <summary>A modal or alert in a queue; only the front one is shown.</summary>
public abstract class QueueScreen : BaseScreen
{
    /// <summary>The queue holding the screen; set when it is enqueued.</summary>
    public QueueNavigator Navigator { get; set; } = null!;

    public void SetNavigator(QueueNavigator navigator) => Navigator = navigator;
}
