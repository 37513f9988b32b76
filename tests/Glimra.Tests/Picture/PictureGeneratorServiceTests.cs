using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.Fakes;
using GeneratedPicture = Glimra.Picture.Picture;

namespace Glimra.Tests.Picture;

public sealed class PictureGeneratorServiceTests
{
    private const string kTwoAddresses = """["https://pictures.test/a.png","https://pictures.test/b.png"]""";

    [Fact]
    public void AListOfOneAddressAlwaysYieldsThatAddress()
    {
        using var scope = new GeneratorScope();
        var generator = scope.Generator("""["https://pictures.test/only.png"]""");

        // The query is lazy, so the twenty draws run inside the assertion below; Distinct must
        // reduce them to the one address.
        var addresses = Enumerable.Range(0, 20).Select(_ => scope.Draw(generator).Picture!.image).Distinct();

        Assert.Equal(["https://pictures.test/only.png"], addresses);
    }

    [Fact]
    public void TheDrawRangesOverEveryAddressSoTheLastOneCanComeUp()
    {
        using var scope = new GeneratorScope();
        var random = new HighestRandom();
        var generator = scope.Generator("""["https://pictures.test/a.png","https://pictures.test/b.png","https://pictures.test/c.png"]""", random);

        var (picture, status) = scope.Draw(generator);

        // The upper bound is exclusive: with three addresses the highest draw is 2, the index of
        // c.png. A range of (0, 2) would stop at b.png and never reach the last one.
        Assert.Equal((0, 3), random.LastRange);
        Assert.Equal("https://pictures.test/c.png", picture!.image);
        Assert.Equal(200, status);
    }

    [Fact]
    public void AGenerationAnnouncesThePictureBeforeItReturnsAndNeverWaits()
    {
        using var scope = new GeneratorScope();
        var generator = scope.Generator(kTwoAddresses);
        var style = new Category { id = 4, name = "Sketch" };

        var task = generator.GeneratePicture(style, "a fox", null);

        // Checked before the loop has run a frame, so a generation that awaited anything
        // unfinished would fail here. The RunUntil below only unpacks the finished result.
        Assert.True(task.IsCompletedSuccessfully);
        var signal = Assert.Single(scope.Signals);
        Assert.Same(scope.Host.RunUntil(task).Picture, signal.Picture);
        Assert.Equal("a fox", signal.Prompt);
        Assert.Same(style, signal.Category);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("null")]
    public void WithNoAddressToDrawTheGenerationEndsWithoutAPictureAndWith503(string remoteList)
    {
        using var scope = new GeneratorScope();
        // The capture must be open before the draw, because the list is read, and its error
        // logged, during the generation.
        using var log = Log.Capture();
        var generator = scope.Generator(remoteList);

        var (picture, status) = scope.Draw(generator);

        Assert.Null(picture);
        Assert.Equal(503, status);
        Assert.Empty(scope.Signals);
        Assert.True(log.Contains(LogLevel.Error, "holds no address"));
    }

    /// <summary>
    /// One wrong element spoils the whole list: the third case holds a usable address next to the
    /// number 7, yet the built-in picture is expected and not a.png. Unlike a list with no address,
    /// this still counts as a success with status 200.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"urls":["https://pictures.test/a.png"]}""")]
    [InlineData("""["https://pictures.test/a.png", 7]""")]
    public void AListThatIsNotAnArrayOfTextsFallsBackToTheBuiltInPicture(string remoteList)
    {
        using var scope = new GeneratorScope();
        using var log = Log.Capture();
        var generator = scope.Generator(remoteList);

        var (picture, status) = scope.Draw(generator);

        Assert.Equal(PictureGeneratorService.kFallbackImageUrl, picture!.image);
        Assert.Equal(200, status);
        Assert.True(log.Contains(LogLevel.Error, "not a JSON array of texts"));
    }

    [Fact]
    public void TheListIsReadAtTheFirstGenerationNotWhenTheServiceIsMade()
    {
        using var scope = new GeneratorScope();
        var remote = new SettableRemoteConfig();
        // Made before the bootstrap on purpose: GetValue throws until then, so a service that read
        // the list in its constructor would fail on this line.
        var generator = new PictureGeneratorService(scope.Bus, remote);
        remote.Bootstrap();

        var (picture, _) = scope.Host.RunUntil(generator.GeneratePicture(null, "late", null));

        Assert.Equal("https://pictures.test/late.png", picture!.image);
    }

    [Fact]
    public void RegenerateBeforeAnyGenerationHasNoStyleAndNoPhoto()
    {
        using var scope = new GeneratorScope();
        var generator = scope.Generator(kTwoAddresses);

        scope.Host.RunUntil(generator.Regenerate("first of all"));

        var signal = Assert.Single(scope.Signals);
        Assert.Null(signal.Category);
        Assert.Equal("first of all", signal.Prompt);
    }

    [Fact]
    public void RegenerateRepeatsTheLastStyleWithTheNewPrompt()
    {
        using var scope = new GeneratorScope();
        var generator = scope.Generator(kTwoAddresses);
        var style = new Category { id = 2, name = "Watercolor" };
        scope.Host.RunUntil(generator.GeneratePicture(style, "a bridge", TestPictures.Solid(2, 2, 9)));

        scope.Host.RunUntil(generator.Regenerate("a bridge at night"));

        // Index 0 is the announcement of the first generation, so index 1 belongs to Regenerate,
        // which was given only a prompt and had to remember the style.
        Assert.Same(style, scope.Signals[1].Category);
        Assert.Equal("a bridge at night", scope.Signals[1].Prompt);
    }

    /// <summary>A loop and a signal bus that records every announced picture.</summary>
    private sealed class GeneratorScope : IDisposable
    {
        public GeneratorScope()
        {
            Bus.DeclareSignal<PictureDidGeneratedSignal>();
            // Subscribed before a test can generate anything, so the list misses no announcement
            // and its indexes follow the order of the calls.
            Bus.Subscribe<PictureDidGeneratedSignal>(Signals.Add);
        }

        public HeadlessHost Host { get; } = new();

        public SignalBus Bus { get; } = new();

        public List<PictureDidGeneratedSignal> Signals { get; } = [];

        public (GeneratedPicture? Picture, int Status) Draw(PictureGeneratorService generator) =>
            Host.RunUntil(generator.GeneratePicture(null, "prompt", null));

        /// <summary>
        /// A null random leaves the choice of the random source to the service.
        /// </summary>
        public PictureGeneratorService Generator(string remoteList, Random? random = null) =>
            new(Bus, new FixedRemoteConfig(new Dictionary<string, string> { ["generatedImagesUrls"] = remoteList }), random);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Always draws the highest number of the range asked for.</summary>
    private sealed class HighestRandom : Random
    {
        public (int Min, int Max) LastRange { get; private set; }

        public override int Next(int minValue, int maxValue)
        {
            // Only this overload records, so LastRange stays (0, 0) if the numbers are drawn
            // through another one.
            LastRange = (minValue, maxValue);
            return maxValue - 1;
        }
    }

    /// <summary>Refuses to answer before its bootstrap, like the real service.</summary>
    private sealed class SettableRemoteConfig : Glimra.RemoteConfig.IRemoteConfigService
    {
        private bool _ready;

        public Task Bootstrap()
        {
            _ready = true;
            return Task.CompletedTask;
        }

        /// <summary>
        /// The key is ignored; what matters is whether Bootstrap ran before the call.
        /// </summary>
        public CorvelSdk.ParameterVariant GetValue(string key) =>
            _ready ? new CorvelSdk.ParameterVariant("""["https://pictures.test/late.png"]""") : throw new InvalidOperationException("You have to bootstrap RemoteConfig first");
    }
}
