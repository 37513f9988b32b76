using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.Tests.Fakes;
using GeneratedPicture = Glimra.Picture.Picture;

namespace Glimra.Tests.Picture;

public sealed class PictureGeneratorServiceTests : IDisposable
{
    private const string kTwoAddresses = """["https://pictures.test/a.png","https://pictures.test/b.png"]""";

    private readonly HeadlessHost _host = new();
    private readonly SignalBus _bus = new();
    private readonly List<PictureDidGeneratedSignal> _signals = [];

    public PictureGeneratorServiceTests()
    {
        _bus.DeclareSignal<PictureDidGeneratedSignal>();
        _bus.Subscribe<PictureDidGeneratedSignal>(_signals.Add);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AListOfOneAddressAlwaysYieldsThatAddress()
    {
        var generator = Generator("""["https://pictures.test/only.png"]""");

        var addresses = Enumerable.Range(0, 20).Select(_ => Draw(generator).Picture!.image).Distinct();

        Assert.Equal(["https://pictures.test/only.png"], addresses);
    }

    [Fact]
    public void TheDrawRangesOverEveryAddressSoTheLastOneCanComeUp()
    {
        var random = new HighestRandom();
        var generator = Generator("""["https://pictures.test/a.png","https://pictures.test/b.png","https://pictures.test/c.png"]""", random);

        var (picture, status) = Draw(generator);

        Assert.Equal((0, 3), random.LastRange);
        Assert.Equal("https://pictures.test/c.png", picture!.image);
        Assert.Equal(200, status);
    }

    [Fact]
    public void AGenerationAnnouncesThePictureBeforeItReturnsAndNeverWaits()
    {
        var generator = Generator(kTwoAddresses);
        var style = new Category { id = 4, name = "Sketch" };

        var task = generator.GeneratePicture(style, "a fox", null);

        Assert.True(task.IsCompletedSuccessfully);
        var signal = Assert.Single(_signals);
        Assert.Same(_host.RunUntil(task).Picture, signal.Picture);
        Assert.Equal("a fox", signal.Prompt);
        Assert.Same(style, signal.Category);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("null")]
    public void WithNoAddressToDrawTheGenerationEndsWithoutAPictureAndWith503(string remoteList)
    {
        using var log = Log.Capture();
        var generator = Generator(remoteList);

        var (picture, status) = Draw(generator);

        Assert.Null(picture);
        Assert.Equal(503, status);
        Assert.Empty(_signals);
        Assert.True(log.Contains(LogLevel.Error, "holds no address"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"urls":["https://pictures.test/a.png"]}""")]
    [InlineData("""["https://pictures.test/a.png", 7]""")]
    public void AListThatIsNotAnArrayOfTextsFallsBackToTheBuiltInPicture(string remoteList)
    {
        using var log = Log.Capture();
        var generator = Generator(remoteList);

        var (picture, status) = Draw(generator);

        Assert.Equal(PictureGeneratorService.kFallbackImageUrl, picture!.image);
        Assert.Equal(200, status);
        Assert.True(log.Contains(LogLevel.Error, "not a JSON array of texts"));
    }

    [Fact]
    public void TheListIsReadAtTheFirstGenerationNotWhenTheServiceIsMade()
    {
        var remote = new SettableRemoteConfig();
        var generator = new PictureGeneratorService(_bus, remote);
        remote.Bootstrap();

        var (picture, _) = _host.RunUntil(generator.GeneratePicture(null, "late", null));

        Assert.Equal("https://pictures.test/late.png", picture!.image);
    }

    [Fact]
    public void RegenerateBeforeAnyGenerationHasNoStyleAndNoPhoto()
    {
        var generator = Generator(kTwoAddresses);

        _host.RunUntil(generator.Regenerate("first of all"));

        var signal = Assert.Single(_signals);
        Assert.Null(signal.Category);
        Assert.Equal("first of all", signal.Prompt);
    }

    [Fact]
    public void RegenerateRepeatsTheLastStyleWithTheNewPrompt()
    {
        var generator = Generator(kTwoAddresses);
        var style = new Category { id = 2, name = "Watercolor" };
        _host.RunUntil(generator.GeneratePicture(style, "a bridge", TestPictures.Solid(2, 2, 9)));

        _host.RunUntil(generator.Regenerate("a bridge at night"));

        Assert.Same(style, _signals[1].Category);
        Assert.Equal("a bridge at night", _signals[1].Prompt);
    }

    private (GeneratedPicture? Picture, int Status) Draw(PictureGeneratorService generator) =>
        _host.RunUntil(generator.GeneratePicture(null, "prompt", null));

    private PictureGeneratorService Generator(string remoteList, Random? random = null) =>
        new(_bus, new FixedRemoteConfig(new Dictionary<string, string> { ["generatedImagesUrls"] = remoteList }), random);

    /// <summary>Always draws the highest number of the range asked for.</summary>
    private sealed class HighestRandom : Random
    {
        public (int Min, int Max) LastRange { get; private set; }

        public override int Next(int minValue, int maxValue)
        {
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

        public CorvelSdk.ParameterVariant GetValue(string key) =>
            _ready ? new CorvelSdk.ParameterVariant("""["https://pictures.test/late.png"]""") : throw new InvalidOperationException("You have to bootstrap RemoteConfig first");
    }
}
