namespace Glimra.Platform;

/// <summary>A rectangle in the ad SDK's density-independent units.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height);
