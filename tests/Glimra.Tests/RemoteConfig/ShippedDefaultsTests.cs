/*
 * Checks the content of the shipped remote config defaults: service addresses, references between
 * the onboarding lists, texts, untouched keys and sample pictures. Most tests read the loaded
 * defaults in _shipped, which xUnit builds anew for each test. The picture test decodes the
 * embedded base64 images and compares them with freshly painted ones. With the environment switch
 * set, it instead paints all of them into the JSON file in the source tree, which SourceFile finds
 * by walking up from the test binaries.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Engine.Media;
using Glimra.RemoteConfig;

namespace Glimra.Tests.RemoteConfig;

/// <summary>
/// The defaults file the app ships. Its sample pictures come from <see cref="SamplePictures"/>;
/// after changing a painter, run these tests with GLIMRA_WRITE_SAMPLE_PICTURES=1 to write them
/// into the file, then commit it.
/// </summary>
public sealed class ShippedDefaultsTests
{
    /// <summary>
    /// Handed to Load as the service address; the picture addresses are then expected to begin with
    /// it.
    /// </summary>
    private const string Services = "http://127.0.0.1:5080";
    private const string WriteSwitch = "GLIMRA_WRITE_SAMPLE_PICTURES";

    private readonly RemoteConfigDefaults _shipped = RemoteConfigDefaultsFile.Load(Services);

    [Fact]
    public void ThePicturesComeFromTheServicesGivenInTheSettings()
    {
        Assert.Equal(Enumerable.Range(1, 24).Select(n => $"{Services}/pictures/{n}.png"), _shipped.GeneratedImagesUrls);
        Assert.StartsWith(Services + "/pictures/", _shipped.FeatureLogoUrls!.FeatureLogoUrl, StringComparison.Ordinal);
        Assert.StartsWith(Services + "/pictures/", _shipped.FeatureLogoUrls.CompletionLogoUrl, StringComparison.Ordinal);
    }

    [Fact]
    public void TheOnboardingListsHangTogether()
    {
        var prompts = _shipped.OnboardingPrompts!;
        var categories = _shipped.OnboardingCategories!;
        var variants = _shipped.OnboardingVariants!;

        Assert.True(prompts.Count >= 4 && categories.Count >= 6 && variants.Count > 0);
        Assert.Equal(prompts.Count, prompts.Select(p => p.Id).Distinct().Count());
        Assert.Equal(categories.Count, categories.Select(c => c.Name).Distinct().Count());
        Assert.All(prompts, p => Assert.False(string.IsNullOrWhiteSpace(p.Prompt)));
        Assert.All(variants, v =>
        {
            // Each variant refers to its prompt and category by id, and
            // TheSamplePicturesAreTheGeneratedOnes paints from the same two ids.
            Assert.Contains(v.PromptId, prompts.Select(p => p.Id));
            Assert.Contains(v.CategoryId, categories.Select(c => c.Id));
        });
    }

    [Fact]
    public void TheRemindersAndTheAvatarTextsAreSet()
    {
        var notifications = _shipped.Notifications!;
        Assert.Equal([(9, 11), (19, 21)], notifications.ActivePeriods.Select(p => (p.StartTime, p.EndTime)));
        Assert.Equal(5, notifications.NotificationTexts.Count);
        Assert.All(notifications.NotificationTexts, t => Assert.False(string.IsNullOrWhiteSpace(t.Title) || string.IsNullOrWhiteSpace(t.Body)));

        var screen = _shipped.FeatureScreen!;
        var completion = _shipped.FeatureCompletionScreen!;
        Assert.All([screen.Title, screen.SubTitle, screen.BodyText, screen.Button, completion.Title, completion.SubTitle, completion.Time, completion.Button], t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.Contains("{0}", screen.Button, StringComparison.Ordinal);
        // The two results agree only if {0} is the sole format item and no doubled braces occur. A
        // {1} would make Format throw, and {0:00} would give 03 from Format while Replace left it
        // alone.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, screen.Button!, 3), screen.Button!.Replace("{0}", "3", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryOtherKeyKeepsItsInitialValue()
    {
        // These keys are covered by the other tests here. Another key that gets a shipped value of
        // its own has to be added, or the comparison below fails with that key as its message.
        string[] setByTheBuild = ["generatedImagesUrls", "onboardingPrompts", "onboardingCategories", "onboardingVariants", "notifications", "featureScreen", "featureCompletionScreen", "featureLogoUrls"];
        var initial = new RemoteConfigDefaults().GetDefaults();
        var shipped = _shipped.GetDefaults();

        // Compares the order of the keys as well as their names.
        Assert.Equal(initial.Select(e => e.Key), shipped.Select(e => e.Key));
        foreach (var (key, value) in initial.Where(e => !setByTheBuild.Contains(e.Key)))
            Assert.True(JsonNode.DeepEquals(value, shipped[key]), key);
    }

    [Fact]
    public void TheSamplePicturesAreTheGeneratedOnes()
    {
        // Pairs each shipped picture with one painted from its own ids. An id that SamplePictures
        // has no painter for throws here instead of counting as stale.
        var expected = _shipped.OnboardingCategories!.Select(c => (Shipped: c.Texture, Painted: SamplePictures.Style(c.Id)))
            .Concat(_shipped.OnboardingVariants!.Select(v => (Shipped: v.ResultTexture, Painted: SamplePictures.Result(v.PromptId, v.CategoryId))));

        var stale = expected.Where(e => !Matches(e.Shipped, e.Painted)).ToList();
        if (stale.Count > 0 && Environment.GetEnvironmentVariable(WriteSwitch) == "1")
        {
            // Writing changes the file but not _shipped, which still holds the old pictures, so
            // the test returns without asserting. A later run without the switch does the real
            // check.
            WritePicturesIntoTheSourceFile();
            return;
        }

        Assert.True(stale.Count == 0, $"{stale.Count} sample pictures differ from what SamplePictures paints; run with {WriteSwitch}=1 to rewrite them.");
    }

    [Fact]
    public void TheStylePicturesLookDistinct()
    {
        var pictures = _shipped.OnboardingCategories!.Select(c => Decode(c.Texture)).ToList();

        // Square pictures are also what MeanDifference relies on, since it takes its sampling size
        // from the widths alone.
        Assert.All(pictures, p => Assert.True(p.Width == p.Height && p.Width is >= 96 and <= 128, $"{p.Width}x{p.Height}"));
        for (var a = 0; a < pictures.Count; a++)
        {
            // Starting at a + 1 compares each pair once, so six styles give 15 comparisons. The
            // limit is a mean of 30 out of 255 levels per colour channel.
            for (var b = a + 1; b < pictures.Count; b++)
                Assert.True(MeanDifference(pictures[a], pictures[b]) > 30, $"styles {a} and {b} look alike");
        }
    }

    private static Texture Decode(string base64)
    {
        Assert.True(ImageCodec.TryDecode(Convert.FromBase64String(base64), out var texture, out var error), error);
        return texture;
    }

    /// <summary>Equal to within rounding, which may differ by a step between machines' maths libraries.</summary>
    private static bool Matches(string base64, Texture painted)
    {
        // An empty picture counts as stale, so a new entry can start out empty and be filled in by
        // a writing run. Text that is not empty has to decode, or the test fails before anything
        // is written.
        if (base64.Length == 0)
            return false;
        var shipped = Decode(base64);
        // The sizes are compared first because Zip stops at the end of the shorter sequence and
        // would ignore the rest.
        return shipped.Width == painted.Width && shipped.Height == painted.Height
            && shipped.Pixels!.Zip(painted.Pixels!).All(p => Math.Abs(p.First - p.Second) <= 2);
    }

    private static double MeanDifference(Texture a, Texture b)
    {
        // compare at the smaller size by sampling
        var size = Math.Min(a.Width, b.Width);
        double sum = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Picks the nearest lower pixel in each picture. With widths of 112 and 128 the
                // size is 112, and x = 56 reads column 56 in one and 64 in the other. The row has
                // to be rounded down to a whole number before it is multiplied by the width, or
                // the index would land partway along a row.
                var ia = (((y * a.Height / size) * a.Width) + (x * a.Width / size)) * 4;
                var ib = (((y * b.Height / size) * b.Width) + (x * b.Width / size)) * 4;
                // Leaves out the fourth byte, alpha, which is why the sum is divided by three
                // channels.
                for (var c = 0; c < 3; c++)
                    sum += Math.Abs(a.Pixels![ia + c] - b.Pixels![ib + c]);
            }
        }

        return sum / (size * size * 3);
    }

    /// <summary>
    /// Edits the parsed JSON tree, so keys other than the pictures keep their values. It repaints
    /// every category and variant, not just the stale ones.
    /// </summary>
    private static void WritePicturesIntoTheSourceFile()
    {
        var path = SourceFile();
        var tree = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var category in tree["onboardingCategories"]!.AsArray())
            category!["texture"] = Convert.ToBase64String(ImageCodec.EncodePng(SamplePictures.Style((string)category["id"]!)));
        foreach (var variant in tree["onboardingVariants"]!.AsArray())
            variant!["resultTexture"] = Convert.ToBase64String(ImageCodec.EncodePng(SamplePictures.Result((string)variant["promptId"]!, (string)variant["categoryId"]!)));
        // The default encoder would write each plus sign in the base64 text as an escape sequence;
        // the relaxed one leaves it, and accented letters, as they are.
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(path, tree.ToJsonString(options) + "\n");
    }

    private static string SourceFile()
    {
        // Parent is null at the root of the drive, which ends the search and leads to the
        // exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Glimra", "remoteconfig", "remote-config-defaults.json");
            if (File.Exists(candidate))
                return candidate;
        }

        throw new FileNotFoundException("The source tree's remote-config-defaults.json was not found above the test's folder.");
    }
}
