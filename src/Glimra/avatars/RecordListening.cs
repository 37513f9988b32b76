namespace Glimra.Avatars;

/// <summary>How a listen to the avatar record ended.</summary>
public enum RecordListening
{
    /// <summary>"photosReady" became true.</summary>
    PhotosReady,

    /// <summary>The stream was open and then ended (the database closed it, or it broke): listen again.</summary>
    Ended,

    /// <summary>The stream could not be opened: read the record instead for now.</summary>
    NotOpened,
}
