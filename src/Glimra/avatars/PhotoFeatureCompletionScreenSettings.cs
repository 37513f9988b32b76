using System.Text.Json.Serialization;

namespace Glimra.Avatars;

/// <summary>The texts of the order-placed modal, from the remote key "featureCompletionScreen"; unset texts show the built-in ones.</summary>
public sealed record PhotoFeatureCompletionScreenSettings
{
    /// <summary>What the modal shows when the remote configuration leaves a text unset.</summary>
    public static readonly PhotoFeatureCompletionScreenSettings BuiltIn = new()
    {
        Title = "Order placed",
        SubTitle = "Your avatars are on their way",
        Time = "Usually ready within a day",
        Button = "Got it",
    };

    [JsonPropertyName("title")]
    public string? Title { get; init; }

    [JsonPropertyName("subTitle")]
    public string? SubTitle { get; init; }

    /// <summary>The expected wait, shown as it is.</summary>
    [JsonPropertyName("time")]
    public string? Time { get; init; }

    [JsonPropertyName("button")]
    public string? Button { get; init; }
}
