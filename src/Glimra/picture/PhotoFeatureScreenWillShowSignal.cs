namespace Glimra.Picture;

/// <summary>The main screen's avatars button was pressed.</summary>
public sealed class PhotoFeatureScreenWillShowSignal;
