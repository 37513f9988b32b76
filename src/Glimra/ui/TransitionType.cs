namespace Glimra.UI;

/// <summary>When a fading screen animates.</summary>
public enum TransitionType
{
    /// <summary>In on appear, out on disappear.</summary>
    InAppearingOutDisappear = 0,

    /// <summary>In when it becomes active, out when it becomes inactive.</summary>
    InOutOnActivity = 1,
}
