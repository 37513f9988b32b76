using Glimra.Engine.Audio;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Plays a configured sound source on every click of the button on its node; silent where no audio service is bound.</summary>
public sealed class ButtonSound : Component
{
    [Inject(Optional = true)]
    private readonly IAudioService? _audioService = null;

    private string _buttonSoundSourceId = "";
    private Button? _button;
    private AudioSource? _source;

    /// <summary>One of the audio configuration's source ids.</summary>
    public string ButtonSoundSourceId
    {
        get => _buttonSoundSourceId;
        set => _buttonSoundSourceId = value;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
            _button.OnClick += HandleClick;
        _source = _audioService?.GetSource(_buttonSoundSourceId);
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.OnClick -= HandleClick;
        if (_source is null || _audioService is null)
            return;
        if (_source.IsPlaying && _source.Clip is { } clip)
            ReleaseAfter(_source, (int)Math.Ceiling(clip.Length * 1000)).Forget(nameof(ButtonSound));
        else
            _audioService.ReleaseSource(_source);
        _source = null;
    }

    private void HandleClick() => _source?.Play();

    // The sound outlives the button it belongs to: hand the source back once it has played out.
    private async Task ReleaseAfter(AudioSource source, int milliseconds)
    {
        await Loop.Delay(milliseconds);
        _audioService!.ReleaseSource(source);
    }
}
