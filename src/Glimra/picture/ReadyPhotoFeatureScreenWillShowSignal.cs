namespace Glimra.Picture;

/// <summary>The main screen's ready-avatars button was pressed.</summary>
public sealed class ReadyPhotoFeatureScreenWillShowSignal;
