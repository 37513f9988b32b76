/*
 * Runs the whole onboarding on a headless UI: greeting, prompt modal, style modal, then one
 * OnboardingDidShownSignal carrying the variant found for the chosen pair. Each test builds an
 * OnboardingFixture from configuration texts, calls Run to reach the greeting and moves on with
 * taps. Tap also waits out the modal transitions, so a test that needs the moment in between
 * clicks the button itself. Results are read from the modal queue, the recorded analytics events
 * and the fixture's Ended list.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.UI;
using Glimra.Flow;
using static Glimra.Tests.Flow.OnboardingContent;

namespace Glimra.Tests.Flow;

public sealed class OnboardingTests
{
    [Fact]
    public void TheUserGoesFromTheGreetingThroughAPromptAndAStyleToTheResultOfThatPair()
    {
        using var app = new OnboardingFixture(Full());
        app.Run();
        // Read now and asserted at the end, because the next tap changes both Current and the
        // event list.
        var greetingUp = app.Modals.Current is GreetingModal;
        var eventsAtGreeting = app.Analytics.Events.Count;

        app.Tap("GetStartedButton");
        var promptModal = Assert.IsType<OnboardingPromptModal>(app.Modals.Current);
        var tags = promptModal.GetComponentInChildren<TagSelector>()!;
        var firstShown = PromptField().Text;
        app.Tap("A whale over the city");
        // A second tap on the chosen tag must not clear it; whale stays the only one selected.
        app.Tap("A whale over the city");
        var whaleShown = PromptField().Text;
        var selected = tags.Tags.Where(t => t.IsSelected).Select(t => t.Prompt.id).ToList();
        app.Tap("ContinueButton");

        var styleModal = Assert.IsType<OnboardingStyleModal>(app.Modals.Current);
        var styleField = PromptField().Text;
        var styles = styleModal.GetComponentInChildren<OnboardingStyleSelector>()!;
        // The Border is looked up inside the third item, Clay, so that no other item's can be hit.
        app.Driver.Click(styles.Items[2].Node.Find("Border")!);
        app.Settle();
        app.Driver.Click(styles.Items[2].Node.Find("Border")!);
        app.Settle();
        var selectedStyles = styles.Items.Where(i => i.IsSelected).Select(i => i.Category.name).ToList();
        app.Tap("ContinueButton");

        Assert.True(greetingUp);
        Assert.Equal(0, eventsAtGreeting);
        Assert.Equal("A castle in the clouds", firstShown);
        Assert.Equal("A whale over the city", whaleShown);
        Assert.Equal(["whale"], selected);
        Assert.Equal("A whale over the city", styleField);
        // Category ids here are positions in the list, not the configuration's texts such as
        // "ink".
        Assert.Equal([0, 1, 2], styles.Items.Select(i => i.Category.id));
        Assert.All(styles.Items, i => Assert.Equal(2, i.Category.texture!.Width));
        Assert.Equal(["Clay"], selectedStyles);
        Assert.Equal(
            [("onboarding_step_1", null), ("onboarding_step_2", "prompt=A whale over the city"), ("onboarding_step_3", "category=Clay")],
            app.Analytics.Events.Select(e => (e.Name, e.Parameters is null ? null : string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")))));
        // whale is the third prompt and clay the third style, one of the diagonal pairs that Full
        // gives a result.
        Assert.Equal("whale+clay", Assert.Single(app.Ended).Variant?.resultTexture);
        Assert.Equal(0, app.Modals.QueueSize);
        Assert.Equal(["hide"], app.Ads.Calls);

        // Looked up anew on each call, since the prompt modal and the style modal each show a
        // field of this name.
        InputField PromptField() => app.Driver.Find("PromptField").GetComponent<InputField>()!;
    }

    /// <summary>
    /// Prompt to tap, style index to click, variants text and expected result; null in the first
    /// two leaves the preselected choice. In the second row, robot with style index 1, neon, finds
    /// "robot+neon"; in the third, index 2 is clay, which has no result with robot.
    /// </summary>
    public static TheoryData<string?, int?, string, string?> ChosenPairs => new()
    {
        // Continue at once: the first prompt and the first style; of two results for them, the first.
        { null, null, Variants(("castle", "ink", "first"), ("castle", "ink", "second")), "first" },
        { "A robot watering flowers", 1, Variants(("castle", "ink", "castle+ink"), ("robot", "neon", "robot+neon")), "robot+neon" },
        // No result for the pair: the onboarding still ends.
        { "A robot watering flowers", 2, Variants(("robot", "neon", "robot+neon")), null },
        { null, null, Variants(("Castle", "ink", "ids differ in case")), null },
    };

    [Theory]
    [MemberData(nameof(ChosenPairs))]
    public void TheSignalCarriesTheFirstResultOfTheChosenPair(string? prompt, int? style, string variants, string? result)
    {
        var values = Full();
        values["onboardingVariants"] = variants;
        using var app = new OnboardingFixture(values);
        app.Run();

        app.Tap("GetStartedButton");
        if (prompt is not null)
            app.Tap(prompt);
        app.Tap("ContinueButton");
        if (style is { } index)
        {
            app.Driver.Click(app.Modals.Current!.GetComponentInChildren<OnboardingStyleSelector>()!.Items[index].Node.Find("Border")!);
            app.Settle();
        }

        app.Tap("ContinueButton");

        Assert.Equal(result, Assert.Single(app.Ended).Variant?.resultTexture);
        Assert.Equal(0, app.Modals.QueueSize);
    }

    [Theory]
    [InlineData("onboardingPrompts", null)]
    [InlineData("onboardingPrompts", "[]")]
    [InlineData("onboardingCategories", null)]
    [InlineData("onboardingCategories", "[]")]
    public void WithoutPromptsOrStylesTheGreetingEndsTheOnboarding(string key, string? value)
    {
        using var log = Log.Capture();
        var values = Full();
        if (value is null)
            values.Remove(key);
        else
            values[key] = value;
        using var app = new OnboardingFixture(values);
        app.Run();

        app.Tap("GetStartedButton");

        Assert.Null(Assert.Single(app.Ended).Variant);
        Assert.Equal(0, app.Modals.QueueSize);
        Assert.Empty(app.Analytics.Events);
        Assert.True(log.Contains(LogLevel.Warning, "The onboarding has no prompts or no styles"));
    }

    [Theory]
    [InlineData("GetStartedButton", 1)]
    [InlineData("ContinueButton", 2)]
    public void ASecondTapWhileAModalGoesAwayChangesNothing(string button, int step)
    {
        using var app = new OnboardingFixture(Full());
        app.Run();
        if (step == 2)
            app.Tap("GetStartedButton");

        // Two taps before the modal has gone: the second finds it on its way out.
        var tapped = app.Driver.Find(button).GetComponent<Button>()!;
        tapped.Click();
        // Taken between the clicks: the first one has already made the following modal current,
        // and the second must not move past it.
        var next = app.Modals.Current;
        tapped.Click();
        app.Settle();

        Assert.Same(next, app.Modals.Current);
        Assert.Equal(1, app.Modals.QueueSize);
        // Getting started records the first event and leaving the prompt modal the second, so a
        // click counted twice would exceed step.
        Assert.Equal(step, app.Analytics.Events.Count);
        Assert.Empty(app.Ended);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    // Beyond six the tags scroll in a view of six.
    [InlineData(8, 6)]
    public void ThePromptPopupFitsItsTagsSoContinueFollowsTheLastOneInView(int prompts, int inView)
    {
        var values = Full();
        values["onboardingPrompts"] = Prompts([.. Enumerable.Range(1, prompts).Select(i => ($"p{i}", $"Prompt {i}"))]);
        using var app = new OnboardingFixture(values);
        app.Run();
        app.Tap("GetStartedButton");

        var view = app.Driver.Find("Tags").RectTransform.WorldRect;
        var tags = app.Modals.Current!.GetComponentInChildren<TagSelector>()!.Tags;
        // The last tag in view is the first, third or sixth for 1, 3 or 6 prompts; with 8 it is
        // still the sixth, as the list starts unscrolled.
        var lastInView = tags[inView - 1].RectTransform.WorldRect;
        var button = app.Driver.Find("ContinueButton").RectTransform.WorldRect;

        Assert.Equal(prompts, tags.Count);
        // The view ends at that tag's lower edge, to one decimal, and the button's top lies 48
        // below it.
        Assert.Equal(view.YMin, lastInView.YMin, 1);
        Assert.Equal(48, view.YMin - button.YMax, 1);
    }

    [Fact]
    public void AStyleWhosePictureCannotBeReadIsStillOffered()
    {
        using var log = Log.Capture();
        var values = Full();
        // The entry has all its fields and its texture the usual prefix, so only the picture
        // itself is unreadable; the list still loads.
        values["onboardingCategories"] = """[{"id":"ink","name":"Ink","texture":"data:image/png;base64,bm90IGEgcGljdHVyZQ=="}]""";
        using var app = new OnboardingFixture(values);
        app.Run();
        app.Tap("GetStartedButton");
        app.Tap("ContinueButton");

        var item = Assert.Single(app.Modals.Current!.GetComponentInChildren<OnboardingStyleSelector>()!.Items);
        app.Tap("ContinueButton");

        Assert.Null(item.Category.texture);
        Assert.True(log.Contains(LogLevel.Error, "The onboarding style \"Ink\" has no readable picture"));
        // The style without a picture is still preselected and reported by name, and the
        // onboarding ends normally.
        Assert.Equal(("onboarding_step_3", "Ink"), (app.Analytics.Events[^1].Name, app.Analytics.Events[^1].Parameters!["category"]));
        Assert.Single(app.Ended);
    }
}
