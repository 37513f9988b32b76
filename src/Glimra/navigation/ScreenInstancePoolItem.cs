namespace Glimra.Navigation;

/// <summary>A poolable screen instance and whether a navigator holds it at the moment.</summary>
public sealed class ScreenInstancePoolItem<TScreen>(TScreen instance)
    where TScreen : BaseScreen
{
    public bool InUse { get; set; }

    public TScreen Instance { get; } = instance;
}
