namespace Glimra.Desktop.Platform;

/// <summary>How the desktop's attribution stand-in answers.</summary>
internal enum DesktopAttributionMode
{
    /// <summary>Organic conversion data, as for an install that no campaign brought.</summary>
    Organic,

    /// <summary>A failed conversion-data request.</summary>
    Fail,

    /// <summary>No answer at all, as when the service cannot be reached.</summary>
    Silent,
}
