using Glimra.Platform;

namespace Services.Bootstrap;

/// <summary>The outside SDKs the startup sequence starts.</summary>
public sealed record StartupPlatform(ISocialSdk Social, IGameServices GameServices, ICloudPlatform Cloud, IAttributionSdk Attribution);
