namespace Glimra.Platform;

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers the file with the text; the callback gets the outcome on the main loop.</summary>
    void Share(string filePath, string text, Action<ShareResult> callback);
}
