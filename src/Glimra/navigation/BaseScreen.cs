using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Navigation;

/// <summary>
/// A screen, modal or alert: the component on the root of what a navigator shows. Subclasses that
/// override the lifecycle operations call the base version, so the data binders keep switching and
/// the completion callback reaches the navigator.
/// </summary>
public abstract class BaseScreen : Component
{
    private readonly List<IDataBinder> _dataBinders = [];
    private bool _isPoolable;
    private bool _isDataBindersEnabled = true;

    /// <summary>A poolable screen is deactivated and kept for reuse when closed, instead of destroyed.</summary>
    public bool IsPoolable => _isPoolable;

    /// <summary>The keyboard's scope on the screen's root: what Esc presses, what typing goes to.</summary>
    public FocusScope KeyboardScope => GetComponent<FocusScope>() ?? Node.AddComponent<FocusScope>();

    public virtual void OnAppear(Action? onComplete) => onComplete?.Invoke();

    public virtual void OnDisappear(Action? onComplete) => onComplete?.Invoke();

    public virtual void OnBecameActive() => _isDataBindersEnabled = true;

    public virtual void OnBecameInactive() => _isDataBindersEnabled = false;

    internal void SetPoolable(bool poolable) => _isPoolable = poolable;

    protected void BindData<T>(Func<T> getter, Action<T> setter, Func<T, T, bool> comparator) =>
        _dataBinders.Add(new DataBinder<T>(getter, setter, comparator));

    protected override void LateUpdate()
    {
        if (!_isDataBindersEnabled)
            return;
        // By index: a setter may bind more data.
        for (var i = 0; i < _dataBinders.Count; i++)
            _dataBinders[i].UpdateBindingData();
    }
}
