namespace Glimra.Platform;

/// <summary>What the device answers when the app asks to use its gallery.</summary>
public enum GalleryPermission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
