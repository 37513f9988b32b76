namespace Glimra.Platform;

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>
    /// Offers the file with the text; <paramref name="subject"/> is what the user knows the file by
    /// (a picture's prompt). The callback gets the outcome on the main loop.
    /// </summary>
    void Share(string filePath, string text, string subject, Action<ShareResult> callback);
}
