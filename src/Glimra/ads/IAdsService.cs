namespace Glimra.Ads;

/// <summary>The app's one door to advertising.</summary>
public interface IAdsService
{
    /// <summary>Shows the bottom banner when the ads switch and the remote banner flag allow it.</summary>
    void ShowBanner();

    /// <summary>Hides the bottom banner, whatever its state.</summary>
    void HideBanner();
}
