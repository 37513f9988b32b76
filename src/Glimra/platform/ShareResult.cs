namespace Glimra.Platform;

/// <summary>How the share sheet ended.</summary>
public enum ShareResult
{
    Unknown = 0,
    Shared = 1,
    NotShared = 2,
}
