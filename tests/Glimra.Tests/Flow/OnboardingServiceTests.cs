/*
 * Checks how the onboarding service turns remote-config strings into its prompt, style and variant
 * lists. Each test takes the complete set of values from Full(), replaces the keys it cares about,
 * and builds a service over them, in most cases through Bootstrapped. The lists are read in the
 * order prompts, categories, variants, so a failure in one is judged by what is left of the
 * others. Log capture has to start before the service is bootstrapped, since that is when the
 * error is written.
 */
using Glimra.Engine.Logging;
using Glimra.Flow;
using Glimra.Fakes;
using static Glimra.Tests.Flow.OnboardingContent;

namespace Glimra.Tests.Flow;

public sealed class OnboardingServiceTests
{
    private static OnboardingService Bootstrapped(Dictionary<string, string> values)
    {
        var service = new OnboardingService(new FixedRemoteConfig(values));
        service.Bootstrap();
        return service;
    }

    [Fact]
    public void TheListsComeInConfigurationOrderAndLookupsTakeTheFirstMatch()
    {
        var values = Full();
        // Two styles share the name "Ink" and two variants share the pair castle and ink, so the
        // lookups below have a duplicate to choose between.
        values["onboardingCategories"] = Styles(("ink", "Ink"), ("ink-2", "Ink"), ("neon", "Neon"));
        values["onboardingVariants"] = Variants(("castle", "ink", "first"), ("castle", "ink", "second"), ("robot", "neon", "robot+neon"));

        var service = Bootstrapped(values);

        Assert.Equal(["castle", "robot", "whale"], service.GetPrompts().Select(p => p.id));
        Assert.Equal("A robot watering flowers", service.GetPrompts()[1].prompt);
        Assert.StartsWith("data:image/png;base64,", service.GetCategories()[0].texture, StringComparison.Ordinal);
        Assert.Equal("ink", service.GetCategory("Ink")?.id);
        // Categories are looked up by name, not id: "ink" is the id of the first entry and finds
        // nothing.
        Assert.Null(service.GetCategory("ink"));
        Assert.Equal("first", service.GetVariant("castle", "ink")?.resultTexture);
        Assert.Equal("robot+neon", service.GetVariant("robot", "neon")?.resultTexture);
        Assert.Null(service.GetVariant("robot", "ink"));
        // Prompt ids are compared with case, so "Castle" does not match "castle".
        Assert.Null(service.GetVariant("Castle", "ink"));
    }

    [Theory]
    // A list that cannot be read is logged; the ones read before it stay, the later ones stay absent.
    [InlineData("onboardingPrompts", "not json", 0, 0, false)]
    [InlineData("onboardingCategories", """{"id":"ink"}""", 3, 0, false)]
    [InlineData("onboardingCategories", """[{"id":"ink","name":"Ink"}]""", 3, 0, false)]
    [InlineData("onboardingVariants", """[null]""", 3, 3, false)]
    public void AnUnreadableListIsLoggedAndTheListsAfterItStayAbsent(string key, string value, int prompts, int styles, bool variant)
    {
        using var log = Log.Capture();
        var values = Full();
        values[key] = value;

        var service = Bootstrapped(values);

        Assert.True(log.Contains(LogLevel.Error, "The onboarding lists could not be read"));
        Assert.Equal(prompts, service.GetPrompts().Count);
        Assert.Equal(styles, service.GetCategories().Count);
        // False in all four rows: the variants are read last, so they are either the broken list
        // or come after it.
        Assert.Equal(variant, service.GetVariant("castle", "ink") is not null);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void AKeyWithNoValueLeavesItsListEmptyWithoutAnError(string value)
    {
        using var log = Log.Capture();
        var values = Full();
        values["onboardingPrompts"] = value;

        var service = Bootstrapped(values);

        Assert.Empty(service.GetPrompts());
        Assert.Equal(3, service.GetCategories().Count);
        Assert.NotNull(service.GetVariant("castle", "ink"));
        // An empty string and a JSON null count as "nothing configured", unlike the malformed
        // values above, and reading goes on to the later lists.
        Assert.False(log.Contains(LogLevel.Error, "onboarding"));
    }

    [Fact]
    public void BeforeBootstrapEveryListIsEmpty()
    {
        var service = new OnboardingService(new FixedRemoteConfig(Full()));

        Assert.Empty(service.GetPrompts());
        Assert.Empty(service.GetCategories());
        // The values are complete here, so empty answers show that the constructor reads nothing
        // and that lookups before Bootstrap give null instead of throwing.
        Assert.Null(service.GetVariant("castle", "ink"));
        Assert.Null(service.GetCategory("Ink"));
    }
}
