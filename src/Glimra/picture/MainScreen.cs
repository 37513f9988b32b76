/*
 * Connects the main screen's controls to picture generation, to the avatar feature and to the
 * signals that ask for other screens. Awake reads the feature flag and attaches the generate
 * listener; Start subscribes to the widgets and sets up the avatar buttons. The widgets report the
 * chosen style and photo into fields, which Generate reads together with the prompt when the
 * button is clicked or Enter is pressed. Generate shows a loader, waits within a limit and shows
 * an error for any status but success. Work that resumes after an await, or is called by the photo
 * service, checks IsDestroyed before it touches the avatar buttons.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.RemoteConfig;
using Glimra.UI;

namespace Glimra.Picture;

/// <summary>
/// Where the user asks for a picture: the prompt field with its photo, the style list and the
/// generate button. On success the picture screen comes up on top through the generator's signal;
/// otherwise a short error alert shows. The prompt, the style and the photo survive visits to the
/// screens above.
/// </summary>
public sealed partial class MainScreen : StackScreen
{
    private const string kEnablePhotoFeature = "enablePhotoFeature";
    private const string kErrorMessage = "Something went wrong!";
    public const string kAvatarsReadyMessage = "Your avatars are ready! Find them under \"My avatars\"";

    [Inject]
    private readonly IPictureGeneratorService _pictureGeneratorService = null!;

    [Inject(Id = NavigatorIds.RootAlertsNavigator)]
    private readonly QueueNavigator _alertNavigator = null!;

    /// <summary>
    /// Null when nothing is bound for it; both avatar buttons then stay hidden.
    /// </summary>
    [Inject(Optional = true)]
    private readonly IPhotoFeatureReadiness? _photoFeatureService = null;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    [Inject]
    private readonly IRemoteConfigService _remoteConfigService = null!;

    [Inject(Optional = true)]
    private readonly WaitLimits? _waitLimits = null;

    private InputFieldWithPhoto _keyPhraseInput = null!;
    private CategoryWidget _categoryWidget = null!;
    private Text _titleText = null!;
    private GenerateButton _generateButton = null!;
    private Button _avatarsButton = null!;
    private Button _readyAvatarsButton = null!;
    private Button _settingsButton = null!;
    /// <summary>
    /// Null until a style is picked; a generation may run without one.
    /// </summary>
    private Category? _selectedCategory;
    private Texture? _selectedImage;
    private bool _photoFeatureEnable;

    public InputFieldWithPhoto KeyPhraseInput => _keyPhraseInput;

    public CategoryWidget CategoryWidget => _categoryWidget;

    public GenerateButton GenerateButton => _generateButton;

    public Category? SelectedCategory => _selectedCategory;

    public Texture? SelectedImage => _selectedImage;

    protected override void Awake()
    {
        // A flag that cannot be read counts as off, and the generate listener below is still
        // attached.
        try
        {
            _photoFeatureEnable = _remoteConfigService.GetValue(kEnablePhotoFeature).BoolValue;
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, $"\"{kEnablePhotoFeature}\" could not be read; the avatar buttons stay hidden");
            _photoFeatureEnable = false;
        }

        _generateButton.AddGenerationListener(HandleGenerateButton);
    }

    protected override void Start()
    {
        _categoryWidget.AddSelectionHandler(category => _selectedCategory = category);
        _keyPhraseInput.AddPhotoSelectionListener(photo => _selectedImage = photo);
        // Emptying the text with the clear button also reports "", so it disables the generate
        // button as deleting by hand does.
        _keyPhraseInput.AddInputValueChangeListener(text => _generateButton.SetInteractable(!string.IsNullOrEmpty(text)));
        // Subscribes to the field itself because the widget's own end-editing listener passes on
        // only the text, and the handler needs the reason.
        _keyPhraseInput.Field.OnEndEdit += HandlePromptEndEdit;
        KeyboardScope.TypingTarget = _keyPhraseInput.Field;
        _avatarsButton.OnClick += () => _signalBus.Fire(new PhotoFeatureScreenWillShowSignal());
        _readyAvatarsButton.OnClick += () => _signalBus.Fire(new ReadyPhotoFeatureScreenWillShowSignal());
        _settingsButton.OnClick += () => _signalBus.Fire(new SettingsScreenWillShowSignal());
        _titleText.Value = "Glimra";
        // Not awaited, but it runs up to its first wait within this call, so the buttons are
        // already hidden or shown when Start ends.
        SetupAvatarButtons().Forget(nameof(MainScreen));
    }

    protected override void OnDestroy()
    {
        // Undoes the subscriptions whose handlers are named methods; without this the photo
        // service would keep a reference to the destroyed screen and go on calling it.
        _generateButton.RemoveGenerationListener(HandleGenerateButton);
        _keyPhraseInput.Field.OnEndEdit -= HandlePromptEndEdit;
        if (_photoFeatureService is not null)
        {
            _photoFeatureService.PhotosReady -= HandlePhotosReady;
            _photoFeatureService.PhotosDeleted -= HandlePhotosDeleted;
        }
    }

    private void HandleGenerateButton() => Generate().Forget(nameof(MainScreen));

    /// <summary>
    /// Enter in the prompt generates, as the button would, when there is a prompt and the button is
    /// offered: while a guide dims it to lead to the style first, Enter only ends the editing.
    /// </summary>
    private void HandlePromptEndEdit(string text, EndEditReason reason)
    {
        // The pattern blocks only a CanvasGroup with alpha below 1: at 0.5 Enter does nothing,
        // while alpha 1 or no CanvasGroup lets it through. Clicking the button, rather than
        // calling Generate, keeps a single path for both ways of starting.
        if (reason == EndEditReason.Submitted && !string.IsNullOrWhiteSpace(text) && _generateButton.Node.GetComponent<CanvasGroup>() is not { Alpha: < 1 })
            _generateButton.Button.Click();
    }

    private async Task Generate()
    {
        var loader = PictureAlerts.ShowLoader(_alertNavigator);
        // Stays 0 when the generation throws, so a failure takes the same error path as a time-out
        // (0) or an empty picture list (503).
        var status = 0;
        try
        {
            // The prompt is null until the field first changes, hence the empty text in its place.
            var (category, prompt, photo) = (_selectedCategory, _keyPhraseInput.Text ?? "", _selectedImage);
            (_, status) = await PictureGeneration.Within(Loop, (_waitLimits ?? WaitLimits.Default).Generation, () => _pictureGeneratorService.GeneratePicture(category, prompt, photo));
        }
#pragma warning disable CA1031 // any failure of a generation ends like a bad status: loader down, error shown
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The generation failed");
        }
        finally
        {
            // Runs on success and failure alike, and before the error alert is queued, so that the
            // alert does not wait behind the loader.
            PictureAlerts.Close(_alertNavigator, loader);
        }

        if (status != PictureGeneratorService.kSuccessStatus)
            await ShowInfoAlert(kErrorMessage);
    }

    // The screen lives for the whole run, so it tells of the avatars whatever screen is on top.
    private void HandlePhotosReady()
    {
        // The service is subscribed to even when the flag is off, so the flag has to be checked
        // here too.
        if (IsDestroyed || !_photoFeatureEnable)
            return;
        _readyAvatarsButton.Node.SetActive(true);
        PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.SUCCESS, kAvatarsReadyMessage).Forget(nameof(MainScreen));
    }

    private Task ShowInfoAlert(string message) => PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.ERORR, message);

    private void HandlePhotosDeleted()
    {
        if (!IsDestroyed)
            _readyAvatarsButton.Node.SetActive(false);
    }

    private async Task SetupAvatarButtons()
    {
        // Without the avatar feature in the app, its buttons lead nowhere.
        var available = _photoFeatureService is not null && _photoFeatureEnable;
        _avatarsButton.Node.SetActive(available);
        // Hidden until the check below answers, which may take a while.
        _readyAvatarsButton.Node.SetActive(false);
        if (_photoFeatureService is null)
            return;
        // Subscribed before the check is awaited, so that photos becoming ready or being deleted
        // meanwhile still reach the handlers.
        _photoFeatureService.PhotosReady += HandlePhotosReady;
        _photoFeatureService.PhotosDeleted += HandlePhotosDeleted;
        var ready = await _photoFeatureService.CheckIfPhotosReady();
        // The screen may have been destroyed during the wait.
        if (!IsDestroyed)
            _readyAvatarsButton.Node.SetActive(ready && _photoFeatureEnable);
    }
}
