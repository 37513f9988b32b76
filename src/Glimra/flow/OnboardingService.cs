/*
 * Loads the onboarding's lists from remote configuration once and answers lookups from memory. The
 * bootstrap call must come first: until then, or after a failed read, the list getters return
 * empty lists and the lookups return null. Each value is parsed and checked as a whole, so callers
 * never meet a record that lacks one of its members.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glimra.Engine.Logging;
using Glimra.RemoteConfig;

namespace Glimra.Flow;

/// <summary>Holds the onboarding's three remote lists: suggested prompts, styles and their result pictures.</summary>
public sealed class OnboardingService : IOnboardingService
{
    public const string kPrompts = "onboardingPrompts";
    public const string kCategories = "onboardingCategories";
    public const string kVariants = "onboardingVariants";

    private readonly IRemoteConfigService _remoteConfig;
    private List<OnboardingPrompt>? _prompts;
    private List<OnboardingCategory>? _categories;
    private List<OnboardingVariant>? _variants;

    public OnboardingService(IRemoteConfigService remoteConfig) => _remoteConfig = remoteConfig;

    /// <summary>
    /// The lists are read in order inside one try. If the styles are malformed, for example, the
    /// prompts already read are kept, while the styles and the variants after them are not
    /// assigned.
    /// </summary>
    public void Bootstrap()
    {
        try
        {
            _prompts = ParseList(kPrompts, OnboardingJsonContext.Default.ListOnboardingPrompt, p => p is { id: not null, prompt: not null });
            _categories = ParseList(kCategories, OnboardingJsonContext.Default.ListOnboardingCategory, c => c is { id: not null, name: not null, texture: not null });
            _variants = ParseList(kVariants, OnboardingJsonContext.Default.ListOnboardingVariant, v => v is { promptId: not null, categoryId: not null, resultTexture: not null });
        }
#pragma warning disable CA1031 // a bad list only costs the onboarding its content; the app goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The onboarding lists could not be read");
        }
    }

    public IReadOnlyList<OnboardingPrompt> GetPrompts() => _prompts ?? [];

    public IReadOnlyList<OnboardingCategory> GetCategories() => _categories ?? [];

    /// <summary>
    /// Variants are searched in list order, so the earlier of two entries with the same pair of ids
    /// wins.
    /// </summary>
    public OnboardingVariant? GetVariant(string promptId, string categoryId) =>
        _variants?.Find(v => string.Equals(v.promptId, promptId, StringComparison.Ordinal) && string.Equals(v.categoryId, categoryId, StringComparison.Ordinal));

    public OnboardingCategory? GetCategory(string category) =>
        _categories?.Find(c => string.Equals(c.name, category, StringComparison.Ordinal));

    /// <summary>The key's JSON list; null when the key holds no value at all (an empty text or JSON null).</summary>
    /// <exception cref="JsonException">The value is not a list of complete records.</exception>
    private List<T>? ParseList<T>(string key, JsonTypeInfo<List<T>> listInfo, Func<T?, bool> isComplete)
    {
        var text = _remoteConfig.GetValue(key).StringValue;
        // Blank text is not valid JSON and would throw in the deserializer; returning null here
        // lets the remaining lists still be read.
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var list = JsonSerializer.Deserialize(text, listInfo);
        if (list is null)
            return null;
        // The deserializer can leave a member null when the JSON omits it, whatever the record
        // declares. The check also refuses null entries, and a single bad entry rejects the entire
        // list.
        if (!list.TrueForAll(isComplete.Invoke))
            throw new JsonException($"\"{key}\" holds an entry without all of its members.");
        return list;
    }
}
