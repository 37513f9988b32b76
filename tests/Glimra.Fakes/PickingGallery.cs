/*
 * Opening a picker only stores its callback; the test later calls Pick, which adds the photos to
 * the loaded list and passes them on before it returns. One callback is held at a time, so a
 * second SelectImages replaces an unanswered first. Saves go to a list of their own and leave the
 * loaded photos alone.
 */
using Glimra.Engine.Media;
using Glimra.Picture;

namespace Glimra.Fakes;

/// <summary>A gallery whose picker the test answers: <see cref="Pick"/> hands photos to the callback of the last open picker.</summary>
public sealed class PickingGallery : IGalleryService
{
    private readonly List<Texture> _multiLoaded = [];
    private Action<IReadOnlyList<Texture>>? _openPicker;

    public int PickersOpened { get; private set; }

    public bool SaveResult { get; set; } = true;

    public List<Texture> Saved { get; } = [];

    public IReadOnlyList<Texture> SingleLoadedTextures => [];

    public IReadOnlyList<Texture> MultiLoadedTextures => _multiLoaded;

    public void SelectImage(Action<Texture> selectionCallback) => throw new NotSupportedException("The avatar feature picks several photos.");

    /// <summary>The title the last picker was opened with.</summary>
    public string? Title { get; private set; }

    public void SelectImages(Action<IReadOnlyList<Texture>> selectionCallback, string title = "", int wanted = 0, IReadOnlyCollection<Texture>? chosen = null)
    {
        PickersOpened++;
        Title = title;
        _openPicker = selectionCallback;
    }

    public void Pick(params Texture[] photos)
    {
        var picker = _openPicker ?? throw new InvalidOperationException("No picker is open.");
        // Cleared before the callback runs, so a picker opened from inside the callback stays open
        // afterwards.
        _openPicker = null;
        _multiLoaded.AddRange(photos);
        picker(photos);
    }

    public bool SaveImage(Texture image) => SaveImageFile(image) is not null;

    public string? SaveImageFile(Texture image)
    {
        Saved.Add(image);
        // The image is recorded even when the save is told to fail, so failures use up numbers: a
        // failed first save makes the next one "glimrapic (2).png".
        return SaveResult ? $"/gallery/Glimra/glimrapic ({Saved.Count}).png" : null;
    }

    public void ClearMultiplyLoadedImages() => _multiLoaded.Clear();
}
