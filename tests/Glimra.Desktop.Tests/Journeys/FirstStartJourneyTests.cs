/*
 * Walks one session through the app by clicking nodes by name, waiting for each screen before the
 * next click and taking a screenshot at most steps. Values that exist only while a screen is up,
 * such as the prompt count and the clipboard text, are kept in locals. The assertions follow once
 * the last modal has closed, and compare those values with the saved files and the events the
 * studio services recorded. The order of clicks matters, since the expected event counts follow
 * from it.
 */
using Glimra.Desktop.Tests.Harness;
using Glimra.Flow;
using Glimra.Picture;

using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// A new user's first run, in the real window on the embedded studio services: the start-up screen,
/// the onboarding, the main-screen tutorial, a picture saved and shared, and the rating asked for
/// on the third picture; then what the collector received from it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstStartJourneyTests
{
    [SkippableFact]
    public void AFirstStartGoesFromTheOnboardingToASavedAndSharedPictureAndARating()
    {
        using var journey = new AppJourney();
        // Declared after the journey, so it is disposed first and the app has ended before the
        // journey's folders are released.
        using var session = journey.Start();
        session.RunUntil(h => Shown(h, "BootstrapScreen"));
        session.Screenshot("journey-first-1-startup");

        session.RunUntil(h => Shown(h, "GreetingModal") && !Shown(h, "BootstrapScreen"), frameLimit: 3000);
        // Lets the modal's transition finish, so the screenshot and the click meet it at rest.
        session.RunFrames(kTransitionFrames);
        session.Screenshot("journey-first-2-greeting");
        ClickShown(session, "GetStartedButton");
        session.Screenshot("journey-first-3-onboarding-prompt");
        var prompts = session.Invoke(h => WindowTestSession.ActiveIn(h, "OnboardingPromptModal")!.GetComponentInChildren<TagSelector>()!.Tags.Count);
        ClickShown(session, "ContinueButton");
        session.Screenshot("journey-first-4-onboarding-style");
        ClickShown(session, "ContinueButton");

        session.RunUntil(h => Shown(h, "MainScreen"));
        session.RunFrames(kTransitionFrames);
        session.Screenshot("journey-first-5-main-tutorial");
        var main = DescribeAndPickStyle(session, "A lighthouse on a stormy coast", style: 1);
        session.Screenshot("journey-first-6-main-ready");

        session.Click(session.Invoke(_ => main.GenerateButton.Node));
        var picture = ShownPicture(session);
        session.Screenshot("journey-first-7-picture");

        ClickShown(session, "SaveButton");
        session.Screenshot("journey-first-8-saved");
        ClickShown(session, "ShareButton");
        // The share sheet is looked for among the canvases by name, not as a node of a screen.
        session.RunUntil(h => h.Ui.Canvases.Any(c => c.Name == "ShareSheet"), frameLimit: 120);
        session.RunFrames(10);
        session.Screenshot("journey-first-9-share-sheet");
        ClickShown(session, "Copy file path");
        var clipboard = session.Invoke(h => h.Ui.Clipboard.GetText());

        // The generate button made the first picture; this click and the next make the second and
        // third, after which the rating modal is awaited.
        ClickShown(session, "RegenerateButton");
        session.RunUntil(_ => picture.LoadedPicture is not null);
        ClickShown(session, "RegenerateButton");
        session.RunUntil(h => Shown(h, nameof(RateUsModal)));
        session.RunFrames(kTransitionFrames);
        ClickShown(session, "Star5");
        session.Screenshot("journey-first-10-rate-us");
        ClickShown(session, "RateButton");
        session.RunUntil(h => !Shown(h, nameof(RateUsModal)));

        Assert.Equal(6, prompts); // the shipped onboarding's prompts
        var studio = journey.Studio;
        // Three pictures were made but one was saved, and sharing it added no file.
        var saved = Assert.Single(journey.SavedPictures());
        Assert.EndsWith(".png", saved, StringComparison.Ordinal);
        Assert.Equal(saved, clipboard); // the share offers the picture saved just before, not a second copy
        // The rating is the last thing submitted, so the test waits for its event and then reads
        // the earlier ones without waiting.
        var rating = Assert.Single(studio.WaitForEvents(session, "rate_us_submitted"));
        Assert.Equal("5", rating["rating"]);
        var first = Assert.Single(studio.Events("session_first"));
        // A fresh data folder makes this session number 1, on day 0 of retention.
        Assert.Equal(("1", "0"), (first["session_number"], first["retention_day"]));
        Assert.Equal(DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), first["cohort_date"]);
        Assert.Equal("1", Assert.Single(studio.Events("session_started"))["session_number"]);
        foreach (var step in new[] { "onboarding_step_1", "onboarding_step_2", "onboarding_step_3" })
            Assert.Single(studio.Events(step));
        var share = Assert.Single(studio.Events("picture_share"));
        Assert.Equal("Shared", share["result"]);
        // Both events must name the same picture, which ties the share to the save before it.
        Assert.Equal(share["picture"], Assert.Single(studio.Events("picture_save"))["picture"]);
        Assert.Equal(2, studio.Events("picture_regenerate").Count);
        Assert.Single(studio.Events("rate_us_shown"));
    }
}
