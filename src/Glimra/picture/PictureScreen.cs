using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Picture;

/// <summary>
/// Shows a generated picture with its prompt and style; regenerates it, makes a new one in another
/// style, saves or shares it, or closes. While it is on top, further pictures show in place. Save
/// and share wait until the picture has downloaded. A download that fails or is cancelled leaves
/// the screen as it was before it: the earlier picture stays usable, and the first picture's
/// cancel goes back to the main screen.
/// </summary>
public sealed partial class PictureScreen : StackScreen
{
    /// <summary>
    /// GetContextDecorator binds under these ids and the injected fields ask for them, so both
    /// sides must keep using the same constants.
    /// </summary>
    public const string kPicture = "PictureScreen/PICTURE";
    public const string kPrompt = "PictureScreen/PROMPT";
    public const string kCategory = "PictureScreen/CATEGORY";

    /// <summary>
    /// The name is fixed, so each share overwrites the file of the one before.
    /// </summary>
    public const string kShareFileName = "tmp_glimra.png";
    public const string kShareText = "Shared from Glimra";

    private const string kNoStyle = "No style";
    private const string kSavedMessage = "Glimra has been successfully saved to the gallery";
    private const string kErrorMessage = "Something went wrong";
    private const string kAnalyticsCategory = "picture";
    private const string kCancelled = "Cancelled";

    [Inject(Id = kPicture)]
    private readonly Picture _injectedPicture = null!;

    [Inject(Id = kPrompt)]
    private readonly string _prompt = null!;

    [Inject(Id = kCategory, Optional = true)]
    private readonly Category? _injectedCategory = null;

    [Inject]
    private readonly IPictureGeneratorService _generatorService = null!;

    [Inject(Id = NavigatorIds.RootAlertsNavigator)]
    private readonly QueueNavigator _alertNavigator = null!;

    [Inject]
    private readonly IGalleryService _galleryService = null!;

    [Inject]
    private readonly IAnalyticsService _analyticsService = null!;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    [Inject]
    private readonly IShareSheet _shareSheet = null!;

    [Inject]
    private readonly IDeviceInfo _deviceInfo = null!;

    [Inject(Optional = true)]
    private readonly WaitLimits? _waitLimits = null;

    private ImageLoader _imageLoader = null!;
    private Button _closeButton = null!;
    private Button _savePictureButton = null!;
    private Button _shareButton = null!;
    private GenerateButton _regenerateButton = null!;
    private GenerateButton _createNewButton = null!;
    private Text _categoryField = null!;
    private Text _promptField = null!;
    private CategoryWidget _categoryWidget = null!;
    private RectTransform _promptAndCategoryContainer = null!;
    private Picture _picture = null!;
    private Category? _selectedCategory;
    private Texture? _loadedPicture;
    private (Texture Texture, string Path)? _saved;

    /// <summary>The picture shown, or being downloaded.</summary>
    public Picture Picture => _picture;

    /// <summary>The downloaded picture; null until its download finished, and after a failed one.</summary>
    public Texture? LoadedPicture => _loadedPicture;

    /// <summary>Binds the picture, the prompt and (when there is one) the style under the screen's ids.</summary>
    public static Action<DiContainer> GetContextDecorator(Picture picture, string prompt, Category? category)
    {
        // Checked here and not inside the returned action, so a null fails at the caller instead
        // of later, when the container is filled.
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(prompt);
        return container =>
        {
            container.BindInstance(picture).WithId(kPicture);
            container.BindInstance(prompt).WithId(kPrompt);
            // Without a style nothing is bound, and the screen's style stays absent.
            if (category is not null)
                container.BindInstance(category).WithId(kCategory);
        };
    }

    protected override void Awake()
    {
        _picture = _injectedPicture;
        _selectedCategory = _injectedCategory;
        _shareButton.Node.SetActive(true);
        _createNewButton.Node.SetActive(false);
        _closeButton.OnClick += HandleBack;
        _savePictureButton.OnClick += HandleSave;
        _shareButton.OnClick += HandleShare;
        _regenerateButton.AddGenerationListener(HandleRegenerate);
        _createNewButton.AddGenerationListener(HandleCreateNew);
        _categoryWidget.AddSelectionHandler(HandleStyleSelection);
        _imageLoader.SetRetry(HandleRetry);
        _imageLoader.AllowCancel();
        SetLoadedPicture(null);
        ShowPicture().Forget(nameof(PictureScreen));
    }

    protected override void Start()
    {
        _promptField.Value = _prompt;
        ShowStyle(_selectedCategory);
    }

    protected override void OnDestroy()
    {
        _closeButton.OnClick -= HandleBack;
        _savePictureButton.OnClick -= HandleSave;
        _shareButton.OnClick -= HandleShare;
    }

    /// <summary>
    /// Joins id and name with an underscore, whatever the device's culture: id 3 with name "Noir"
    /// gives "3_Noir", and no style gives "_".
    /// </summary>
    private static string StyleParameter(Category? category) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", category?.id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", category?.name ?? "");

    private void ShowStyle(Category? category)
    {
        _categoryField.Value = category?.name ?? kNoStyle;
        LayoutRebuilder.MarkLayoutForRebuild(_promptAndCategoryContainer);
        // Twice: the texts' heights depend on widths the first pass sets.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_promptAndCategoryContainer);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_promptAndCategoryContainer);
    }

    /// <summary>
    /// The screen does not remove itself; it only fires the signal and leaves the closing to
    /// whoever handles it.
    /// </summary>
    private void HandleBack() => _signalBus.Fire(new PictureScreenDidShownSignal());

    /// <summary>
    /// A picked style puts create-new in the place of share, and null, meaning nothing is picked,
    /// brings share back. The style shown on the card stays as it is.
    /// </summary>
    private void HandleStyleSelection(Category? category)
    {
        _shareButton.Node.SetActive(category is null);
        _createNewButton.Node.SetActive(category is not null);
    }

    private void HandleSave()
    {
        if (_loadedPicture is null || SaveLoadedPicture() is null)
            return;
        PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.SUCCESS, kSavedMessage).Forget(nameof(PictureScreen));
        _analyticsService.TrackEvent(kAnalyticsCategory, "save", new Dictionary<string, object?> { ["picture"] = _picture.image });
    }

    private void HandleShare()
    {
        // Texture and picture are handed over together, because both fields may change while Share
        // awaits; its event then still names the picture that was sent.
        if (_loadedPicture is not null)
            Share(_loadedPicture, _picture).Forget(nameof(PictureScreen));
    }

    /// <summary>Saves the shown picture into the gallery once; the path it was saved to, or null when it could not be.</summary>
    private string? SaveLoadedPicture()
    {
        if (_saved is { } saved && saved.Texture == _loadedPicture)
            return saved.Path;
        if (_loadedPicture is null || _galleryService.SaveImageFile(_loadedPicture) is not { } path)
            return null;
        _saved = (_loadedPicture, path);
        return path;
    }

    private async Task Share(Texture texture, Picture picture)
    {
        // The saved picture lasts, where a cache file would be overwritten by the next share.
        var path = SaveLoadedPicture() ?? await WriteShareFile(texture);
        if (path is null)
            return;
        _shareSheet.Share(path, kShareText, _prompt, result => _analyticsService.TrackEvent(
            kAnalyticsCategory,
            "share",
            new Dictionary<string, object?> { ["result"] = result.ToString(), ["picture"] = picture.image }));
    }

    /// <summary>The picture in the cache folder, for a gallery that refused it; null when that fails too.</summary>
    private async Task<string?> WriteShareFile(Texture texture)
    {
        var path = Path.Combine(_deviceInfo.CachePath, kShareFileName);
        Log.Warning("The picture could not be saved into the gallery; sharing a copy from the cache folder");
        try
        {
            var png = await ImageCodec.EncodePngAsync(texture);
            Directory.CreateDirectory(_deviceInfo.CachePath);
            await Loop.TrackExternal(File.WriteAllBytesAsync(path, png));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"The picture could not be written to {path} for sharing");
            return null;
        }

        return path;
    }

    private void HandleRegenerate() => Regenerate().Forget(nameof(PictureScreen));

    private void HandleCreateNew() => CreateNew().Forget(nameof(PictureScreen));

    private void HandleRetry() => ShowPicture().Forget(nameof(PictureScreen));

    private async Task Regenerate()
    {
        var (picture, status) = await Generate(() => _generatorService.Regenerate(_prompt));
        await HandlePictureGeneration(picture, status, "regenerate");
    }

    private async Task CreateNew()
    {
        _selectedCategory = _categoryWidget.SelectedCategory;
        var (picture, status) = await Generate(() => _generatorService.GeneratePicture(_selectedCategory, _prompt, null));
        ShowStyle(_selectedCategory);
        _createNewButton.Node.SetActive(false);
        _shareButton.Node.SetActive(true);
        _categoryWidget.ResetSelection();
        await HandlePictureGeneration(picture, status, "create_new");
    }

    /// <summary>Runs the generation behind the loader; an error ends like a bad status.</summary>
    private async Task<(Picture? Picture, int Status)> Generate(Func<Task<(Picture? Picture, int Status)>> generation)
    {
        var loader = PictureAlerts.ShowLoader(_alertNavigator);
        try
        {
            return await PictureGeneration.Within(Loop, (_waitLimits ?? WaitLimits.Default).Generation, generation);
        }
#pragma warning disable CA1031 // any failure of a generation ends like a bad status: loader down, error shown
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The generation failed");
            return (null, 0);
        }
        finally
        {
            PictureAlerts.Close(_alertNavigator, loader);
        }
    }

    /// <summary>
    /// Shows the generated picture and reports the generation once its outcome is known: the status
    /// of the download when it failed (0 when no answer came) with the reason, not the generation's 200.
    /// </summary>
    private async Task HandlePictureGeneration(Picture? picture, int status, string action)
    {
        if (status != PictureGeneratorService.kSuccessStatus || picture is null)
        {
            TrackGeneration(action, picture, status, null);
            await PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.ERORR, kErrorMessage);
            return;
        }

        var before = (Picture: _picture, Texture: _imageLoader.Shown);
        _picture = picture;
        var texture = await LoadPicture(picture);
        // A newer load took over; it reports for itself.
        if (IsDestroyed || picture != _picture || (texture is null && _imageLoader.LastFailure is null))
            return;
        if (texture is not null)
        {
            TrackGeneration(action, picture, status, null);
            return;
        }

        var failure = _imageLoader.LastFailure!;
        // A status below 400 came with a body that never arrived whole: no answer, as far as the user saw.
        var answered = failure.Status >= 400 ? (int)failure.Status : PictureGeneration.kNoAnswerStatus;
        TrackGeneration(action, picture, answered, failure.Cancelled ? kCancelled : failure.Error);
        if (before.Texture is { IsDisposed: false } shown)
        {
            // The earlier picture is still on show: it stays the screen's picture, saved and shared as before.
            _picture = before.Picture;
            SetLoadedPicture(shown);
        }

        if (!failure.Cancelled)
            await PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.ERORR, ImageLoader.FailedMessage);
    }

    /// <summary>Downloads the screen's picture; a cancel before any picture was shown goes back to where the request came from.</summary>
    private async Task ShowPicture()
    {
        var picture = _picture;
        var texture = await LoadPicture(picture);
        if (texture is null && !IsDestroyed && picture == _picture && _imageLoader.Shown is null && _imageLoader.LastFailure is { Cancelled: true })
            HandleBack();
    }

    private async Task<Texture?> LoadPicture(Picture picture)
    {
        SetLoadedPicture(null);
        var texture = await _imageLoader.Load(picture);
        // A newer picture may have taken over meanwhile; its own load sets what is shown.
        if (picture == _picture)
            SetLoadedPicture(texture);
        return texture;
    }

    /// <summary>
    /// All changes to the held texture go through here, which keeps the two buttons in step with
    /// it: they are enabled exactly when a texture is present. A null from a failed load therefore
    /// leaves them disabled.
    /// </summary>
    private void SetLoadedPicture(Texture? texture)
    {
        _loadedPicture = texture;
        _savePictureButton.Interactable = texture is not null;
        _shareButton.Interactable = texture is not null;
    }

    private void TrackGeneration(string action, Picture? picture, int status, string? error)
    {
        var parameters = new Dictionary<string, object?>
        {
            ["request"] = _prompt,
            ["category"] = StyleParameter(_selectedCategory),
            ["response_code"] = status,
            ["response_image"] = picture?.image ?? "",
        };
        if (error is not null)
            parameters["response_error"] = error;
        _analyticsService.TrackEvent(kAnalyticsCategory, action, parameters);
    }
}
