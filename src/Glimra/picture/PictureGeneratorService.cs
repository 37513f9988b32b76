using System.Text.Json;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Signals;
using Glimra.RemoteConfig;

namespace Glimra.Picture;

/// <summary>
/// Draws a ready-made picture's address from the remote list, uniformly over all of them. The
/// prompt, style and photo are remembered for a regeneration; they do not choose the picture.
/// </summary>
public sealed class PictureGeneratorService : IPictureGeneratorService
{
    /// <summary>What generations draw from when the remote list cannot be read.</summary>
    public const string kFallbackImageUrl = "https://www.w3.org/Graphics/PNG/nurbcup2si.png";

    public const int kSuccessStatus = 200;

    /// <summary>The status of a generation that had no address to draw.</summary>
    public const int kNoPictureStatus = 503;

    private const string kGeneratedImagesUrls = "generatedImagesUrls";

    private readonly SignalBus _signalBus;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly Random _random;
    private Category? _category;
    private string _phrase = "";
    private Texture? _texture;
    private List<string> _generatedImagesUrls = [];
    private bool _isRCInit;

    /// <param name="random">The draw's generator; the shared one unless a test gives its own.</param>
    public PictureGeneratorService(SignalBus signalBus, IRemoteConfigService remoteConfigService, [Inject(Optional = true)] Random? random = null)
    {
        _signalBus = signalBus ?? throw new ArgumentNullException(nameof(signalBus));
        _remoteConfigService = remoteConfigService ?? throw new ArgumentNullException(nameof(remoteConfigService));
        _random = random ?? Random.Shared;
    }

    public Task<(Picture? Picture, int Status)> GeneratePicture(Category? category, string prompt, Texture? texture)
    {
        ReadRemoteList();
        _category = category;
        _phrase = prompt ?? "";
        _texture = texture;
        if (_generatedImagesUrls.Count == 0)
        {
            Log.Error($"No picture to draw: \"{kGeneratedImagesUrls}\" holds no address.");
            return Task.FromResult<(Picture?, int)>((null, kNoPictureStatus));
        }

#pragma warning disable CA5394 // which sample picture comes up is not security-sensitive
        var picture = new Picture(_generatedImagesUrls[_random.Next(0, _generatedImagesUrls.Count)]);
#pragma warning restore CA5394
        _signalBus.Fire(new PictureDidGeneratedSignal { Picture = picture, Prompt = _phrase, Category = category });
        return Task.FromResult<(Picture?, int)>((picture, kSuccessStatus));
    }

    public Task<(Picture? Picture, int Status)> Regenerate(string prompt) => GeneratePicture(_category, prompt, _texture);

    private void ReadRemoteList()
    {
        if (_isRCInit)
            return;
        _isRCInit = true;
        try
        {
            var text = _remoteConfigService.GetValue(kGeneratedImagesUrls).StringValue;
            Log.Info($"{kGeneratedImagesUrls}: {text}");
            _generatedImagesUrls = ParseAddresses(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Exception(e, $"\"{kGeneratedImagesUrls}\" is not a JSON array of texts; drawing from the built-in picture");
            _generatedImagesUrls = [kFallbackImageUrl];
        }
    }

    /// <summary>An empty text and JSON null give no addresses; anything else must be an array of texts.</summary>
    private static List<string> ParseAddresses(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return [];
        if (root.ValueKind != JsonValueKind.Array)
            throw new JsonException($"Expected an array, found {root.ValueKind}.");
        var addresses = new List<string>(root.GetArrayLength());
        foreach (var item in root.EnumerateArray())
            addresses.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new JsonException($"Expected a text, found {item.ValueKind}."));
        return addresses;
    }
}
