namespace Glimra.Avatars;

/// <summary>The avatar feature's photo modal has uploaded the photos the user picked.</summary>
public sealed class PhotoFeatureDidSelectPhotosSignal;
