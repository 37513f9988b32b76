/*
 * Pins the built-in remote config defaults and the rules for reading them from a JSON text. Parse
 * overlays the text's keys on the initial values and puts the services address in place of its
 * placeholder. Unknown keys, wrong types and unusable addresses are refused with an exception
 * instead of being skipped.
 */
using System.Text.Json;
using Glimra.RemoteConfig;

namespace Glimra.Tests.RemoteConfig;

public sealed class RemoteConfigDefaultsTests
{
    private const string Services = "http://127.0.0.1:5080";

    [Fact]
    public void TheInitialValuesAreTheTableOfDefaults()
    {
        var defaults = new RemoteConfigDefaults();

        // Compared as one compact text, so key names, their order and the explicit nulls all
        // count; a new, renamed or moved property has to be changed here too.
        Assert.Equal(
            "{\"bannerEnabled\":true,\"generatedImagesUrls\":[],\"showOnboarding\":false,\"onboardingPrompts\":null,\"onboardingCategories\":null," +
            "\"onboardingVariants\":null,\"showRateUs\":false,\"showRateUsOnFirstGeneration\":false,\"rateUsCloseButtonDelay\":0," +
            "\"showRateUsEachGenerationCount\":1,\"skipTutorial\":false,\"enableNotifications\":true,\"startNotificationsAfter\":0," +
            "\"notificationsDuration\":0,\"notifications\":null,\"enablePhotoFeature\":true," +
            "\"featureScreen\":{\"title\":null,\"subTitle\":null,\"bodyText\":null,\"button\":null}," +
            "\"featureCompletionScreen\":{\"title\":null,\"subTitle\":null,\"time\":null,\"button\":null}," +
            "\"featureLogoUrls\":{\"featureLogoUrl\":null,\"completionLogoUrl\":null},\"showFeatureOnStart\":false," +
            "\"showFeatureEachGeneration\":0,\"featureMinPhotoCount\":0}",
            defaults.GetDefaults().ToJsonString());
        // The JSON is built once and the same object is returned on later calls.
        Assert.Same(defaults.GetDefaults(), defaults.GetDefaults());
    }

    [Fact]
    public void TheServicesPlaceholderIsFilledInEveryTextWhereverItSits()
    {
        // The address is passed with a trailing slash, yet the expected URLs have a single one.
        // The placeholder is replaced twice within one value, and a URL without it stays as
        // written.
        var defaults = RemoteConfigDefaultsFile.Parse(
            "{\"generatedImagesUrls\":[\"{services}/pictures/1.png\",\"https://cdn.example/2.png\"],\"featureLogoUrls\":{\"featureLogoUrl\":\"{services}/a.png?from={services}\"}}",
            Services + "/");

        Assert.Equal([Services + "/pictures/1.png", "https://cdn.example/2.png"], defaults.GeneratedImagesUrls);
        Assert.Equal($"{Services}/a.png?from={Services}", defaults.FeatureLogoUrls!.FeatureLogoUrl);
        // keys not in the text keep their initial values
        Assert.Equal(1, defaults.ShowRateUsEachGenerationCount);
        Assert.True(defaults.BannerEnabled);
    }

    /// <summary>
    /// In order: a misspelt key, two wrong value types, a required field that is missing, then
    /// null, an unknown nested key, and three texts that are not a complete object.
    /// </summary>
    [Theory]
    [InlineData("{\"banerEnabled\":true}")]
    [InlineData("{\"bannerEnabled\":\"yes\"}")]
    [InlineData("{\"showRateUsEachGenerationCount\":1.5}")]
    [InlineData("{\"onboardingPrompts\":[{\"id\":\"a\"}]}")]
    [InlineData("{\"onboardingPrompts\":[{\"id\":\"a\",\"prompt\":null}]}")]
    [InlineData("{\"notifications\":{\"activePeriods\":[{\"startTime\":9,\"endTime\":11,\"note\":\"x\"}],\"notificationTexts\":[]}}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{")]
    public void ATextThatIsNoDefaultsObjectIsRefused(string json) =>
        Assert.ThrowsAny<JsonException>(() => RemoteConfigDefaultsFile.Parse(json, Services));

    /// <summary>
    /// The JSON is a valid empty object, so only the address can cause the exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/pictures")]
    public void TheServicesAddressMustBeAnAbsoluteWebAddress(string address) =>
        Assert.Throws<ArgumentException>(() => RemoteConfigDefaultsFile.Parse("{}", address));
}
