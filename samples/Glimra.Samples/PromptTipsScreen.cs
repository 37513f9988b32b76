using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.Samples;

/// <summary>Tips for writing a prompt, shown over the main screen with the prompt typed so far.</summary>
public sealed partial class PromptTipsScreen : StackScreen
{
    /// <summary>The id the prompt is bound under in the screen's container.</summary>
    public const string kPrompt = "PromptTipsScreen/PROMPT";

    [Inject(Id = kPrompt)]
    private readonly string _prompt = null!;

    private Text _promptText = null!;
    private Button _closeButton = null!;

    public Text PromptText => _promptText;

    /// <summary>Binds the prompt into the container the screen is made from.</summary>
    public static Action<DiContainer> GetContextDecorator(string prompt) =>
        container => container.BindInstance(prompt).WithId(kPrompt);

    protected override void Awake()
    {
        _promptText.Value = string.IsNullOrEmpty(_prompt) ? "Nothing typed yet" : $"\u201C{_prompt}\u201D";
        // The navigator is set once the screen is on the stack, after Awake: read it when clicked.
        _closeButton.OnClick += () => Navigator.Back();
    }
}
