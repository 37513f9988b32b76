namespace Glimra.Platform;

/// <summary>The SDK's callbacks for one ad format; each takes the unit id first.</summary>
public sealed class AdFormatCallbacks
{
    public Action<string>? Loaded { get; set; }

    public Action<string, AdError>? LoadFailed { get; set; }

    public Action<string, AdError>? DisplayFailed { get; set; }

    public Action<string>? Displayed { get; set; }

    public Action<string>? Clicked { get; set; }

    public Action<string>? Hidden { get; set; }

    public Action<string, AdReward>? RewardReceived { get; set; }

    public Action<string, AdInfo>? RevenuePaid { get; set; }
}
