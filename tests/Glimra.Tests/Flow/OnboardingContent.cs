/*
 * Builds the JSON texts that the onboarding tests hand to a fixed remote configuration. Prompts,
 * Styles and Variants each turn tuples into one JSON array, and Full puts the three default arrays
 * under their keys. Full returns a new dictionary on each call, so a test can overwrite or remove
 * a key without touching another test's values.
 */
using System.Text.Json.Nodes;
using Glimra.Engine.Media;

namespace Glimra.Tests.Flow;

/// <summary>Remote onboarding lists as the configuration carries them: JSON texts under their keys.</summary>
internal static class OnboardingContent
{
    public static readonly (string Id, string Prompt)[] kPrompts =
    [
        ("castle", "A castle in the clouds"),
        ("robot", "A robot watering flowers"),
        ("whale", "A whale over the city"),
    ];

    /// <summary>
    /// Order matters: Full zips this list with kPrompts, so castle goes with ink, robot with neon
    /// and whale with clay.
    /// </summary>
    public static readonly (string Id, string Name)[] kStyles =
    [
        ("ink", "Ink"),
        ("neon", "Neon"),
        ("clay", "Clay"),
    ];

    /// <summary>
    /// 2 x 2 pixels at 4 bytes each need the 16 bytes given here; Lazy encodes them on first use,
    /// and later calls share the text.
    /// </summary>
    private static readonly Lazy<string> _picture = new(() => Convert.ToBase64String(ImageCodec.EncodePng(new Texture(2, 2, [.. Enumerable.Repeat((byte)200, 16)]))));

    /// <summary>A small PNG as base64 text.</summary>
    public static string Picture => _picture.Value;

    public static string Prompts(params (string Id, string Prompt)[] prompts) =>
        new JsonArray([.. prompts.Select(p => new JsonObject { ["id"] = p.Id, ["prompt"] = p.Prompt })]).ToJsonString();

    public static string Styles(params (string Id, string Name)[] styles) =>
        new JsonArray([.. styles.Select(s => new JsonObject { ["id"] = s.Id, ["name"] = s.Name, ["texture"] = "data:image/png;base64," + Picture })]).ToJsonString();

    public static string Variants(params (string PromptId, string CategoryId, string Result)[] variants) =>
        new JsonArray([.. variants.Select(v => new JsonObject { ["promptId"] = v.PromptId, ["categoryId"] = v.CategoryId, ["resultTexture"] = v.Result })]).ToJsonString();

    /// <summary>The three keys with <see cref="kPrompts"/>, <see cref="kStyles"/> and one result per pair on the diagonal.</summary>
    public static Dictionary<string, string> Full() => new()
    {
        ["onboardingPrompts"] = Prompts(kPrompts),
        ["onboardingCategories"] = Styles(kStyles),
        ["onboardingVariants"] = Variants([.. kPrompts.Zip(kStyles, (p, s) => (p.Id, s.Id, $"{p.Id}+{s.Id}"))]),
    };
}
