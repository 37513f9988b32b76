using System.Text.Json.Serialization;

namespace Glimra.Avatars;

/// <summary>The texts of the avatar feature's introduction, from the remote key "featureScreen"; unset texts show the built-in ones.</summary>
public sealed record PhotoFeatureScreenSettings
{
    /// <summary>What the modal shows when the remote configuration leaves a text unset.</summary>
    public static readonly PhotoFeatureScreenSettings BuiltIn = new()
    {
        Title = "Your own avatars",
        SubTitle = "Turn your photos into a series of portraits",
        BodyText = "Pick a few clear photos of your face: good light, one person per photo. We let you know when your avatars are ready.",
        Button = "Select {0} photos",
    };

    [JsonPropertyName("title")]
    public string? Title { get; init; }

    [JsonPropertyName("subTitle")]
    public string? SubTitle { get; init; }

    [JsonPropertyName("bodyText")]
    public string? BodyText { get; init; }

    /// <summary>A format whose {0} is the number of photos still needed.</summary>
    [JsonPropertyName("button")]
    public string? Button { get; init; }
}
