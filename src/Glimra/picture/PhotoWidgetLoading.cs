namespace Glimra.Picture;

public enum PhotoWidgetLoading
{
    /// <summary>One photo at a time.</summary>
#pragma warning disable CA1720 // the design's name for one photo at a time
    Single = 0,
#pragma warning restore CA1720

    /// <summary>Several photos at once.</summary>
    Multi = 1,
}
