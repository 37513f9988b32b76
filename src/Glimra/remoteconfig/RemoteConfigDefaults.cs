using System.Text.Json.Nodes;

namespace Glimra.RemoteConfig;

/// <summary>
/// The values every remote key has when the remote configuration does not define it. The
/// property name, in camel case, is the key. The initial values stand until the build sets its own
/// (<see cref="RemoteConfigDefaultsFile"/>).
/// </summary>
public sealed class RemoteConfigDefaults
{
    private JsonObject? _defaults;

    public bool BannerEnabled { get; init; } = true;

    public IReadOnlyList<string>? GeneratedImagesUrls { get; init; } = [];

    public bool ShowOnboarding { get; init; }

    public IReadOnlyList<DefaultOnboardingPrompt>? OnboardingPrompts { get; init; }

    public IReadOnlyList<DefaultOnboardingCategory>? OnboardingCategories { get; init; }

    public IReadOnlyList<DefaultOnboardingVariant>? OnboardingVariants { get; init; }

    public bool ShowRateUs { get; init; }

    public bool ShowRateUsOnFirstGeneration { get; init; }

    public int RateUsCloseButtonDelay { get; init; }

    public int ShowRateUsEachGenerationCount { get; init; } = 1;

    public bool SkipTutorial { get; init; }

    public bool EnableNotifications { get; init; } = true;

    public int StartNotificationsAfter { get; init; }

    public int NotificationsDuration { get; init; }

    public DefaultNotificationVariant? Notifications { get; init; }

    public bool EnablePhotoFeature { get; init; } = true;

    public DefaultFeatureScreen? FeatureScreen { get; init; } = new();

    public DefaultFeatureCompletionScreen? FeatureCompletionScreen { get; init; } = new();

    public DefaultFeatureLogoUrls? FeatureLogoUrls { get; init; } = new();

    public bool ShowFeatureOnStart { get; init; }

    public int ShowFeatureEachGeneration { get; init; }

    public int FeatureMinPhotoCount { get; init; }

    /// <summary>
    /// The defaults as one JSON object, key to value: lists as arrays, records as objects, unset
    /// lists and records as null. Built on first use and kept; callers must not change it.
    /// </summary>
    public JsonObject GetDefaults() => _defaults ??= RemoteConfigDefaultsJson.ToJson(this);
}
