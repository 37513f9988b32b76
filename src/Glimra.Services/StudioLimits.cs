namespace Glimra.Services;

/// <summary>The size limits of the endpoints, in one place so the README and the tests agree.</summary>
public static class StudioLimits
{
    /// <summary>A collector request body (events or user properties).</summary>
    public const int CollectorBodyBytes = 5 * 1024 * 1024;

    /// <summary>A variant report or a configuration put by hand.</summary>
    public const int ConfigBodyBytes = 4 * 1024 * 1024;

    /// <summary>A realtime-database write.</summary>
    public const int DatabaseBodyBytes = 10 * 1024 * 1024;

    /// <summary>One uploaded file.</summary>
    public const int UploadBytes = 20 * 1024 * 1024;

    /// <summary>Kestrel's own ceiling: the largest limit above plus room for a multipart envelope.</summary>
    internal const long ServerBodyBytes = UploadBytes + (1024 * 1024);

    /// <summary>How long a keep-alive connection may sit between requests before it is closed.</summary>
    public static readonly TimeSpan IdleKeepAlive = TimeSpan.FromSeconds(20);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public static readonly TimeSpan RequestHeadersTime = TimeSpan.FromSeconds(10);

    /// <summary>Depth of a database node counted from the root, like the Firebase limit.</summary>
    public const int DatabaseDepth = 32;

    /// <summary>
    /// Values (leaves) one database write may store: what keeps the work of one request near a
    /// second, since each is a row. A 10 MB body could otherwise name millions.
    /// </summary>
    public const int DatabaseWriteValues = 50_000;

    /// <summary>
    /// Locations one database update may change: its children plus the locations between its path
    /// and theirs, each cleared once. Each costs a statement, so this bounds a PATCH of nulls or of
    /// deep paths the way <see cref="DatabaseWriteValues"/> bounds one of values.
    /// </summary>
    public const int DatabaseWriteLocations = 50_000;

    /// <summary>A database read of more value bytes than this is big: at most <see cref="DatabaseBigReadsAtOnce"/> run at once.</summary>
    public const long DatabaseBigReadBytes = 1024 * 1024;

    /// <summary>Big database reads served at the same time; the others wait their turn.</summary>
    public const int DatabaseBigReadsAtOnce = 4;

    /// <summary>
    /// The largest event a database stream keeps waiting for its client; a larger change is sent as
    /// the node's value afresh, read when it is sent.
    /// </summary>
    public const int DatabaseStreamEventBytes = 256 * 1024;

    /// <summary>Events one database stream may keep waiting; a listener that falls further behind is dropped with "cancel".</summary>
    public const int DatabaseStreamPendingBytes = 1024 * 1024;

    /// <summary>Events all database streams together may keep waiting.</summary>
    public const long DatabaseStreamsPendingBytes = 64L * 1024 * 1024;

    /// <summary>UTF-8 length of one database key, like the Firebase limit.</summary>
    public const int DatabaseKeyBytes = 768;

    /// <summary>UTF-8 length of a file-store object name, like the Cloud Storage limit.</summary>
    public const int ObjectNameBytes = 1024;

    /// <summary>Largest picture the avatar backend decodes (width times height), read from its header first.</summary>
    public const long AvatarInputPixels = 40_000_000;

    /// <summary>Photos one avatar order may name; an order with more is refused before any is read.</summary>
    public const int AvatarPhotosPerOrder = 20;
}
