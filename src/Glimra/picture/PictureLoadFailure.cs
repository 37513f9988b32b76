namespace Glimra.Picture;

/// <summary>
/// Why a picture's load ended without a picture: the response status (0 when no answer came),
/// the request's error, and whether the user cancelled it.
/// </summary>
public sealed record PictureLoadFailure(long Status, string Error, bool Cancelled);
