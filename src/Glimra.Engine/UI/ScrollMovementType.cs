namespace Glimra.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content moves freely, past its ends.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}
