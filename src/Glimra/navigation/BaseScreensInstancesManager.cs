/*
 * Keeps poolable screens in lists keyed by class name and reuses them between showings.
 * GetInstanceFor looks for a free item first and falls back to CreateFromTemplate, which picks the
 * template and the container to inject from. ReleaseInstance is the counterpart, called by a
 * navigator when a showing ends, and makes a pooled screen free for the next request. The InUse
 * flag decides which items can be handed out, and the two SetPullItem methods change it together
 * with the node's active state.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

/// <summary>
/// Hands a navigator its screen instances: a free pooled one when there is one, else a new one
/// made from the first template that carries the class, injected from the given container and
/// placed under the navigator's rectangle.
/// </summary>
public abstract class BaseScreensInstancesManager<TScreen>
    where TScreen : BaseScreen
{
    private const string kDecoratorOnPooledInstance = "Context decorator cannot be applied to poolable screen instance ";
    private const string kDecoratorOnNewPoolableInstance = "Context decorator cannot be applied to poolable screen instance: ";
    private const string kScreenNotFound = "Cannot found screen of type: ";

    private readonly DiContainer _container;
    private readonly IReadOnlyList<ScreenTemplate> _templates;
    private readonly RectTransform _transformRoot;
    /// <summary>
    /// Keyed by the short name of the class asked for, which may be a base of the instance's own
    /// class.
    /// </summary>
    private readonly Dictionary<string, List<ScreenInstancePoolItem<TScreen>>> _poolsMap = new(StringComparer.Ordinal);

    protected BaseScreensInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> templates, RectTransform transformRoot)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(transformRoot);
        _container = container;
        _templates = templates;
        _transformRoot = transformRoot;
    }

    /// <exception cref="InvalidOperationException">
    /// No template carries <typeparamref name="T"/>, or a decorator was given for a poolable screen.
    /// </exception>
    public T GetInstanceFor<T>(DiContainer? container, Action<DiContainer>? contextDecorator)
        where T : TScreen
    {
        var key = typeof(T).Name;
        if (_poolsMap.TryGetValue(key, out var pool) && pool.Find(item => !item.InUse) is { } free)
        {
            // A pooled instance was injected when it was made, so a decorator's bindings could no
            // longer reach it. Throwing before the item is marked leaves it free.
            if (contextDecorator is not null)
                throw new InvalidOperationException(kDecoratorOnPooledInstance + typeof(T).FullName);
            SetPullItemAsUsed(free);
            return (T)free.Instance;
        }

        var instance = CreateFromTemplate<T>(container ?? _container, contextDecorator);
        if (instance.IsPoolable)
        {
            // The pool is null only on the first request for this key. If a list exists but its
            // items are all in use, the new instance joins it, so two showings at once leave two
            // reusable items.
            if (pool is null)
                _poolsMap[key] = pool = [];
            var item = new ScreenInstancePoolItem<TScreen>(instance);
            pool.Add(item);
            SetPullItemAsUsed(item);
        }

        return instance;
    }

    /// <summary>Pools a poolable screen (deactivated); destroys any other.</summary>
    public void ReleaseInstance(TScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsPoolable)
        {
            // Searched by reference across the pools, because the key used at creation cannot be
            // told from the instance.
            foreach (var pool in _poolsMap.Values)
            {
                if (pool.Find(item => ReferenceEquals(item.Instance, screen)) is { } item)
                {
                    SetPullItemAsUnused(item);
                    return;
                }
            }
        }

        // Reached by non-poolable screens, and by a poolable one that is in no pool.
        screen.Node.Destroy();
    }

    protected virtual void SetPullItemAsUsed(ScreenInstancePoolItem<TScreen> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.InUse = true;
        item.Instance.Node.SetActive(true);
    }

    protected virtual void SetPullItemAsUnused(ScreenInstancePoolItem<TScreen> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.InUse = false;
        item.Instance.Node.SetActive(false);
    }

    private T CreateFromTemplate<T>(DiContainer container, Action<DiContainer>? contextDecorator)
        where T : TScreen
    {
        var template = FindTemplate(typeof(T))
            ?? throw new InvalidOperationException(kScreenNotFound + typeof(T).FullName);
        if (template.Poolable)
        {
            // A pooled instance outlives this showing, so it is injected from the navigator's own container.
            if (contextDecorator is not null)
                throw new InvalidOperationException(kDecoratorOnNewPoolableInstance + typeof(T).FullName);
            container = _container;
        }
        else
        {
            // Runs before the template is instantiated, so that the screen can be injected with
            // what the decorator binds.
            contextDecorator?.Invoke(container);
        }

        return container.InstantiateTemplate<T>(template, _transformRoot);
    }

    private ScreenTemplate? FindTemplate(Type screenClass)
    {
        foreach (var template in _templates)
        {
            // The first match wins, so list order matters: a request for a base class gets the
            // earliest template whose screen derives from it.
            if (template.Carries(screenClass))
                return template;
        }

        return null;
    }
}
