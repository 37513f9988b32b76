/*
 * Checks two button add-ons: PointerDownButton, which clicks on the press, and ButtonSound, which
 * plays an audio source per click. The helpers build a plain button and attach an injected sound
 * to it. The rig records sources handed out and released, and the tests compare those two lists to
 * follow ownership: a source is borrowed once, reused for later clicks and returned after the
 * button is destroyed.
 */
using Glimra.Testing;
using Glimra.Engine.Audio;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void APointerDownButtonClicksOnThePressAndNotOnTheRelease()
    {
        using var fixture = new ScreenRig().Build();
        var node = Button(fixture, "Press");
        var clicks = 0;
        node.AddComponent<PointerDownButton>().Button.OnClick += () => clicks++;
        var center = fixture.Driver.ScreenCenter(node);

        fixture.Driver.PointerDown(center);
        // Copied between press and release, since a final count of 1 alone would not tell which of
        // the two caused the click.
        var afterPress = clicks;
        fixture.Driver.PointerUp();

        Assert.Equal(1, afterPress);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonSoundPlaysItsSourceOnEveryClick()
    {
        using var fixture = new ScreenRig().Build();
        var node = Button(fixture, "Sound");
        AddSound(fixture, node, ScreenRig.kClickSourceId);
        fixture.Host.RunFrames(1);

        fixture.Driver.Click(node);
        var source = Assert.Single(fixture.Audio.Handed);
        var playingAfterFirst = source.IsPlaying;
        // The clip's length plus a small margin lets the first click end, so that IsPlaying after
        // the second click can only come from a restart.
        fixture.Advance(GeneratedClips.ButtonClick.Length + 0.05);
        var playingBetween = source.IsPlaying;
        fixture.Driver.Click(node);

        Assert.True(playingAfterFirst);
        Assert.False(playingBetween);
        Assert.True(source.IsPlaying);
        // Still one source after two clicks: the second reuses the first one's.
        Assert.Single(fixture.Audio.Handed);
    }

    [Fact]
    public void ADestroyedButtonSoundHandsItsSourceBackOnlyOnceTheClickHasPlayedOut()
    {
        using var fixture = new ScreenRig().Build();
        var node = Button(fixture, "Sound");
        AddSound(fixture, node, ScreenRig.kClickSourceId);
        fixture.Host.RunFrames(1);
        fixture.Driver.Click(node);
        var source = fixture.Audio.Handed[0];

        node.Destroy();
        // The count is taken right after Destroy, while the click is still sounding. Releasing the
        // source then would cut the sound off, so it has to outlive its node until the clip ends.
        var releasedAtOnce = fixture.Audio.Released.Count;
        fixture.Advance(GeneratedClips.ButtonClick.Length + 0.05);

        Assert.Equal(0, releasedAtOnce);
        Assert.Equal([source], fixture.Audio.Released);
    }

    [Fact]
    public void ASilentButtonSoundIsHandedBackAtOnceAndAnUnknownIdPlaysNothing()
    {
        using var fixture = new ScreenRig().Build();
        var quiet = Button(fixture, "Quiet");
        AddSound(fixture, quiet, ScreenRig.kClickSourceId);
        var unknown = Button(fixture, "Unknown");
        AddSound(fixture, unknown, "no-such-source");
        fixture.Host.RunFrames(1);

        fixture.Driver.Click(unknown);
        // This button was never clicked, so there is no sound to wait for and its source must be
        // back without any time passing.
        quiet.Destroy();
        unknown.Destroy();

        Assert.Equal(fixture.Audio.Handed, fixture.Audio.Released);
        // Two sounds were attached but one source was handed out, so the unknown id borrowed
        // nothing and had nothing to return.
        Assert.Single(fixture.Audio.Handed);
    }

    private static Node Button(ScreenRig fixture, string name)
    {
        var node = UiNodes.Centered(fixture.Canvas.Node, name, new System.Numerics.Vector2(300, 120));
        UiNodes.Fill(node, Theme.Card);
        node.AddComponent<Button>();
        return node;
    }

    private static ButtonSound AddSound(ScreenRig fixture, Node node, string sourceId)
    {
        var sound = new ButtonSound { ButtonSoundSourceId = sourceId };
        // Injected before being attached, so the sound has its services when the node takes it
        // over.
        fixture.Container.Inject(sound);
        return node.AddComponent(sound);
    }
}
