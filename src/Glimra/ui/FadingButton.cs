/*
 * Fades the node through a CanvasGroup that is found or added on first use and then cached; the
 * node goes active before fading in and inactive only after fading out.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>A button that fades in when shown and fades out, then switches off, when hidden.</summary>
public sealed class FadingButton : Component
{
    private Button? _button;
    private CanvasGroup? _canvasGroup;

    public Button Button => _button ??= GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(FadingButton)} on \"{Name}\" needs a Button.");

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    public async Task Show(float duration)
    {
        Node.SetActive(true);
        // A fade still running would keep writing the alpha against the new one.
        Tweens.Kill(Group);
        Group.Alpha = 0;
        await Group.DOFade(1, duration);
    }

    public async Task Hide(float duration)
    {
        Tweens.Kill(Group);
        Group.Alpha = 1;
        await Group.DOFade(0, duration);
        Node.SetActive(false);
    }
}
