using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Makes the button on its node click as soon as the pointer goes down on it; lifting fires nothing.</summary>
public sealed class PointerDownButton : Component
{
    private Button _button = null!;

    public Button Button => _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>() ?? Node.AddComponent<Button>();
        _button.ClickOnPress = true;
    }
}
