using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>
/// The bottom sheet in which the user picks the photo for the prompt field: its selection (a photo,
/// or nothing after a deselect) goes to the listeners. The banner stays hidden while it is up.
/// </summary>
public sealed partial class AddPhotoBottomScreen : BottomFadingStackScreen
{
    [Inject(Optional = true)]
    private readonly Texture? _selectedImage = null;

    [Inject]
    private readonly IAdsService _adsService = null!;

    private readonly InvokableEvent<Texture?> _photoSelectionListener = new();
    private PhotoWidget _photoWidget = null!;

    public PhotoWidget PhotoWidget => _photoWidget;

    /// <summary>Hands the sheet the photo already attached, bound by its type.</summary>
    public static Action<DiContainer> GetContextDecorator(Texture selectedImage)
    {
        ArgumentNullException.ThrowIfNull(selectedImage);
        return container => container.BindInstance(selectedImage);
    }

    public void AddPhotoSelectionListener(Action<Texture?> listener) => _photoSelectionListener.AddListener(listener);

    public override void OnAppear(Action? onComplete)
    {
        base.OnAppear(onComplete);
        _adsService.HideBanner();
    }

    public override void OnDisappear(Action? onComplete)
    {
        base.OnDisappear(onComplete);
        _adsService.ShowBanner();
    }

    protected override void Start()
    {
        _photoWidget.AddPhotoSelectionListener(HandlePhotoSelection);
        _photoWidget.SetSelectedImage(_selectedImage);
    }

    private void HandlePhotoSelection(Texture? photo) => _photoSelectionListener.Invoke(photo);
}
