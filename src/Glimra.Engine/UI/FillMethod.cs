namespace Glimra.Engine.UI;

public enum FillMethod
{
    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>A circle sector from 12 o'clock, drawn in the image's colour.</summary>
    Radial360,
}
