namespace Glimra.Avatars;

/// <summary>
/// What a deletion of the install's photos and avatars did: the files deleted and those still
/// stored, and whether the record went. <see cref="Reached"/> is false when the store could not
/// even be listed, so nothing was deleted.
/// </summary>
public sealed record PhotoDeletion(bool Reached, int FilesDeleted, int FilesLeft, bool RecordDeleted, bool RecordLeft)
{
    public static PhotoDeletion Unreached { get; } = new(false, 0, 0, false, true);

    /// <summary>Nothing of the install's is left stored.</summary>
    public bool IsComplete => Reached && FilesLeft == 0 && !RecordLeft;
}
