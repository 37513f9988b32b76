namespace Glimra.Picture;

public enum PhotoWidgetLoading
{
    /// <summary>One photo at a time.</summary>
    Single = 0,

    /// <summary>Several photos at once.</summary>
    Multi = 1,
}
