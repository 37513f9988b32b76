/*
 * Keeps an on/off state that changes through a tap on its button or through SetState. Awake reads
 * the button, the default state and the sound ids, so these are to be set before it runs. A tap
 * goes through the whole chain of flip, listeners, sound and look, while SetState changes only the
 * state and the look. Awake itself sets the state without drawing it.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>A two-state button: each tap while available flips it, tells the listeners, plays its sound and shows the new look.</summary>
public sealed class ToggleButton : Component
{
    private const float kColorDuration = 0.1f;

    [Inject]
    private readonly IAudioService _audioService = null!;

    private Button? _button;
    private Image _spriteTarget = null!;
    private SwitchVariants _type;
    private Texture? _onStateSprite;
    private Texture? _offStateSprite;
    private Color _onColor = Color.White;
    private Color _offColor = Color.White;
    /// <summary>
    /// Set by SetSounds; without it Awake requests no audio sources and a tap is silent.
    /// </summary>
    private bool _hasSounds;
    private string _onSoundSourceId = "";
    private string _offSoundSourceId = "";
    private bool _isOnByDefault;
    private bool _isOn;
    private bool _isAvailable = true;
    private AudioSource? _onSource;
    private AudioSource? _offSource;
    private Action<bool>? _listeners;

    public bool IsOn => _isOn;

    public bool IsAvailable => _isAvailable;

    /// <summary>Its button; the one on its own node unless set.</summary>
    public Button? Button
    {
        get => _button;
        set => _button = value;
    }

    /// <summary>The image that shows the state.</summary>
    public Image SpriteTarget
    {
        get => _spriteTarget;
        set => _spriteTarget = value;
    }

    public SwitchVariants Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>
    /// Copied into the state by Awake; setting it later does not move the toggle.
    /// </summary>
    public bool IsOnByDefault
    {
        get => _isOnByDefault;
        set => _isOnByDefault = value;
    }

    public void SetSprites(Texture onState, Texture offState) => (_onStateSprite, _offStateSprite) = (onState, offState);

    public void SetColors(Color onState, Color offState) => (_onColor, _offColor) = (onState, offState);

    /// <summary>Audio-source ids of the sounds of switching on and off.</summary>
    public void SetSounds(string onSourceId, string offSourceId) => (_hasSounds, _onSoundSourceId, _offSoundSourceId) = (true, onSourceId, offSourceId);

    /// <summary>Shows the state without a sound and without telling the listeners.</summary>
    public void SetState(bool value)
    {
        _isOn = value;
        ShowLook();
    }

    /// <summary>
    /// Blocks taps only: SetState still works, and the look does not change.
    /// </summary>
    public void SetAvailability(bool value) => _isAvailable = value;

    public void AddListener(Action<bool> listener) => _listeners += listener;

    public void RemoveListener(Action<bool> listener) => _listeners -= listener;

    public void RemoveListeners() => _listeners = null;

    protected override void Awake()
    {
        _button ??= GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(ToggleButton)} on \"{Name}\" needs a Button.");
        _isOn = _isOnByDefault;
        // Paired with the removal in OnDestroy, so the button does not keep calling a destroyed
        // toggle.
        _button.OnClick += HandleClick;
        if (_hasSounds)
        {
            _onSource = _audioService.GetSource(_onSoundSourceId);
            _offSource = _audioService.GetSource(_offSoundSourceId);
        }
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.OnClick -= HandleClick;
        _audioService.ReleaseSource(_onSource);
        _audioService.ReleaseSource(_offSource);
    }

    private void HandleClick()
    {
        if (!_isAvailable)
            return;
        // Flipped before the listeners run, so IsOn already agrees with the value they are given.
        _isOn = !_isOn;
        _listeners?.Invoke(_isOn);
        // Sound and look read the state again after the listeners. If one calls SetState(false)
        // during a switch to on, the off sound plays and the off look stays.
        if (_hasSounds)
            (_isOn ? _onSource : _offSource)?.Play();
        ShowLook();
    }

    private void ShowLook()
    {
        // A sprite is swapped at once, whereas a colour is tweened over a tenth of a second.
        if (_type == SwitchVariants.Sprite)
            _spriteTarget.Texture = _isOn ? _onStateSprite : _offStateSprite;
        else
            _spriteTarget.DOColor(_isOn ? _onColor : _offColor, kColorDuration);
    }
}
