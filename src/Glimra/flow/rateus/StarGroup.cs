using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>A row of stars: the tapped star and every star before it are lit.</summary>
public sealed partial class StarGroup : Component
{
    /// <summary>The star index selected when the group is created.</summary>
    public int defaultValue;

    private readonly List<Image> _stars = [];
    private readonly InvokableEvent<int> _onValueChanged = new();
    private Texture _active = null!;
    private Texture _deactive = null!;
    private int _currentValue;

    /// <summary>The selected star, zero-based: 0 is one star, 4 is five.</summary>
    public int CurrentValue
    {
        get => _currentValue;
        set
        {
            for (var i = 0; i < _stars.Count; i++)
                _stars[i].Texture = i <= value ? _active : _deactive;
            _currentValue = value;
        }
    }

    /// <summary>The stars, in display order.</summary>
    public IReadOnlyList<Image> Stars => _stars;

    /// <summary>Raised with the tapped star's index, before it becomes the current value.</summary>
    public Event<int> OnValueChanged => _onValueChanged;

    public void OnClick(int value)
    {
        _onValueChanged.Invoke(value);
        CurrentValue = value;
    }

    protected override void Awake() => CurrentValue = defaultValue;
}
