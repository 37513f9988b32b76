using System.Text.Json.Serialization;

namespace Glimra.Flow;

/// <summary>The serializer code for the onboarding's remote lists, made at build time.</summary>
[JsonSerializable(typeof(List<OnboardingPrompt>))]
[JsonSerializable(typeof(List<OnboardingCategory>))]
[JsonSerializable(typeof(List<OnboardingVariant>))]
internal sealed partial class OnboardingJsonContext : JsonSerializerContext;
