namespace Glimra.Picture;

/// <summary>
/// How long the requests a user waits on may take before the screen says they failed: a
/// generation, a picture's download, an upload of the avatar photos (all of them together), and
/// one read or write of the avatar record.
/// </summary>
public sealed record WaitLimits(TimeSpan Generation, TimeSpan Picture, TimeSpan Upload, TimeSpan Record)
{
    public static WaitLimits Default { get; } = new(TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(30));
}
