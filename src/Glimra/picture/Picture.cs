using Glimra.Engine.Logging;

namespace Glimra.Picture;

/// <summary>A drawn picture: the web address of its image file.</summary>
public sealed class Picture(string image)
{
    public string image = image ?? throw new ArgumentNullException(nameof(image));

    private PictureDownload? _download;

    /// <summary>
    /// Starts downloading the picture now, ahead of the screen that will show it, so that the download
    /// runs while that screen is built; the first load of this picture takes it over.
    /// </summary>
    /// <param name="timeout">How long the download may take; the load that takes it over waits no longer.</param>
    public void StartDownload(TimeSpan timeout)
    {
        if (_download is not null)
            return;
        try
        {
            _download = PictureDownload.Start(image, timeout);
        }
        catch (ArgumentException e)
        {
            // The load that comes for the picture meets the same address and reports it.
            Log.Warning($"The picture could not be fetched early: {e.Message}");
        }
    }

    /// <summary>The download started for the picture's address, once; null when none was started.</summary>
    internal PictureDownload? TakeDownload()
    {
        var download = _download;
        _download = null;
        if (download is null || download.Url == image)
            return download;
        download.Discard();
        return null;
    }
}
