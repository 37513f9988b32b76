namespace Glimra.Picture;

/// <summary>The picture screen's back button was pressed; the app presenter closes the screen.</summary>
public sealed class PictureScreenDidShownSignal;
