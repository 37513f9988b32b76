using System.Globalization;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>
/// The prompt field of the main screen, with a button that attaches a photo from the add-photo
/// sheet, the attached photo (pressing it takes the photo off) and a button that empties the text.
/// Near the character limit a counter shows how much of it is used.
/// </summary>
public sealed partial class InputFieldWithPhoto : Component
{
    /// <summary>How close to the character limit the counter shows.</summary>
    public const int kCounterMargin = 50;

    [Inject(Id = NavigatorIds.RootScreensNavigator)]
    private readonly StackNavigator _stackNavigator = null!;

    private readonly InvokableEvent<Texture?> _photoSelectionListener = new();
    private readonly InvokableEvent<string> _inputValueChangeListener = new();
    private readonly InvokableEvent _beginEditingListener = new();
    private readonly InvokableEvent<string> _endEditingListener = new();
    private InputField _keyPhraseInput = null!;
    private Button _addPhotoButton = null!;
    private Button _clearSelectedPhotoButton = null!;
    private RawImage _clearSelectedPhotoImage = null!;
    private Button _clearTextButton = null!;
    private Text _counter = null!;
    private string? _text;
    private Texture? _selectedImage;

    /// <summary>The prompt as the field last reported it; null before its first change.</summary>
    public string? Text => _text;

    /// <summary>The editable text itself, for those who type into it.</summary>
    public InputField Field => _keyPhraseInput;

    public void AddPhotoSelectionListener(Action<Texture?> listener) => _photoSelectionListener.AddListener(listener);

    public void AddInputValueChangeListener(Action<string> listener) => _inputValueChangeListener.AddListener(listener);

    public void AddBeginEditingListener(Action listener) => _beginEditingListener.AddListener(listener);

    public void RemoveBeginEditingListener(Action listener) => _beginEditingListener.RemoveListener(listener);

    public void AddEndEditingListener(Action<string> listener) => _endEditingListener.AddListener(listener);

    public void RemoveEndEditingListener(Action<string> listener) => _endEditingListener.RemoveListener(listener);

    protected override void Awake()
    {
        _keyPhraseInput.OnValueChanged += HandleValueChanged;
        _keyPhraseInput.OnEndEdit += HandleEndEdit;
        _keyPhraseInput.OnBeginEdit += HandleBeginEdit;
        _addPhotoButton.OnClick += HandleAddPhoto;
        _clearSelectedPhotoButton.OnClick += HandleClearPhoto;
        _clearTextButton.OnClick += HandleClearText;
        _clearSelectedPhotoButton.Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _keyPhraseInput.OnValueChanged -= HandleValueChanged;
        _keyPhraseInput.OnEndEdit -= HandleEndEdit;
        _keyPhraseInput.OnBeginEdit -= HandleBeginEdit;
        _addPhotoButton.OnClick -= HandleAddPhoto;
        _clearSelectedPhotoButton.OnClick -= HandleClearPhoto;
        _clearTextButton.OnClick -= HandleClearText;
    }

    private void HandleValueChanged(string text)
    {
        _text = text;
        ShowCounter(text.Length);
        _inputValueChangeListener.Invoke(text);
    }

    private void ShowCounter(int length)
    {
        var limit = _keyPhraseInput.CharacterLimit;
        _counter.Value = length >= limit - kCounterMargin ? string.Create(CultureInfo.CurrentCulture, $"{length}/{limit}") : "";
        _counter.Color = length >= limit ? Theme.AccentPink : Theme.TextSecondary;
    }

    private void HandleBeginEdit() => _beginEditingListener.Invoke();

    private void HandleEndEdit(string text, EndEditReason reason) => _endEditingListener.Invoke(text);

    private void HandleAddPhoto()
    {
        _keyPhraseInput.DeactivateInputField();
        var sheet = _selectedImage is null
            ? _stackNavigator.Push<AddPhotoBottomScreen>()
            : _stackNavigator.Push<AddPhotoBottomScreen>(AddPhotoBottomScreen.GetContextDecorator(_selectedImage));
        sheet.AddPhotoSelectionListener(HandlePhotoSelection);
    }

    private void HandlePhotoSelection(Texture? texture)
    {
        _selectedImage = texture;
        _clearSelectedPhotoImage.Texture = texture;
        _clearSelectedPhotoButton.Node.SetActive(texture is not null);
        _photoSelectionListener.Invoke(texture);
    }

    private void HandleClearPhoto()
    {
        _selectedImage = null;
        _clearSelectedPhotoButton.Node.SetActive(false);
        _photoSelectionListener.Invoke(null);
    }

    private void HandleClearText()
    {
        // Without notification, so the empty text is reported once, by the handling below.
        _keyPhraseInput.SetTextWithoutNotify("");
        HandleValueChanged("");
    }
}
