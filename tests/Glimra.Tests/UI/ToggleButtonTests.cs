/*
 * Checks a toggle's reaction to taps and to SetState: its state, listeners, sound and look. Place
 * builds a toggle that starts off, with Check and Success for on, Close and Card for off, and a
 * playable source for the on sound only. A tap goes through the whole chain, while SetState
 * changes state and look but leaves listeners and sound alone.
 */
using Glimra.Testing;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class ToggleButtonTests
{
    private const string kOnSound = ScreenRig.kClickSourceId;

    [Fact]
    public void ATapFlipsTheStateTellsTheListenersPlaysTheSoundAndSwapsTheSprite()
    {
        using var fixture = new ScreenRig().Build();
        var toggle = Place(fixture, SwitchVariants.Sprite);
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);

        fixture.Driver.Click(toggle.Node);

        Assert.True(toggle.IsOn);
        Assert.Equal([true], heard);
        Assert.Same(Icons.Check, toggle.SpriteTarget.Texture);
        // The off sound has an id without a source, so a single source is handed out, and it plays
        // after switching on.
        Assert.True(Assert.Single(fixture.Audio.Handed).IsPlaying);

        fixture.Driver.Click(toggle.Node);

        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], heard);
        Assert.Same(Icons.Close, toggle.SpriteTarget.Texture);
    }

    [Fact]
    public void TheColourLookTintsTheImageOverATenthOfASecond()
    {
        using var fixture = new ScreenRig().Build();
        var toggle = Place(fixture, SwitchVariants.Color);

        fixture.Driver.Click(toggle.Node);
        // Taken before the tenth of a second has passed, so a look that jumped straight to the
        // target colour would fail.
        var soon = toggle.SpriteTarget.Color;
        fixture.Advance(0.12);

        Assert.NotEqual(Theme.Success.R8, soon.R8);
        AssertColor.Equal(Theme.Success, toggle.SpriteTarget.Color);
    }

    [Fact]
    public void AnUnavailableToggleIgnoresTapsButStillTakesSetState()
    {
        using var fixture = new ScreenRig().Build();
        var toggle = Place(fixture, SwitchVariants.Sprite);
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);
        toggle.SetAvailability(false);

        fixture.Driver.Click(toggle.Node);
        var afterTap = toggle.IsOn;
        toggle.SetState(true);

        Assert.False(afterTap);
        Assert.True(toggle.IsOn);
        Assert.Same(Icons.Check, toggle.SpriteTarget.Texture);
        // SetState(true) has run by now, so this also shows that a change made from code is not
        // reported to listeners.
        Assert.Empty(heard);
        // The source is handed out even though nothing has played, so index 0 exists here.
        Assert.False(fixture.Audio.Handed[0].IsPlaying);
    }

    [Fact]
    public void RemovedListenersHearNothingAndTheSourcesGoBackWithTheToggle()
    {
        using var fixture = new ScreenRig().Build();
        var toggle = Place(fixture, SwitchVariants.Sprite);
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);
        toggle.RemoveListeners();

        fixture.Driver.Click(toggle.Node);
        toggle.Node.Destroy();

        Assert.Empty(heard);
        // No time passes after Destroy, so the toggle has to give its sources back within that
        // call. The comparison covers order as well as content.
        Assert.Equal(fixture.Audio.Handed, fixture.Audio.Released);
    }

    private static ToggleButton Place(ScreenRig fixture, SwitchVariants type)
    {
        var node = UiNodes.Centered(fixture.Canvas.Node, "Toggle", new Vector2(200, 120));
        var image = UiNodes.Fill(node, Theme.Card);
        node.AddComponent<Button>();
        var toggle = new ToggleButton { SpriteTarget = image, Type = type };
        toggle.SetSprites(Icons.Check, Icons.Close);
        toggle.SetColors(Theme.Success, Theme.Card);
        toggle.SetSounds(kOnSound, "no-such-source");
        // Sprites, colours, sounds and injected services are all set before the node receives the
        // toggle, so it is complete when attached.
        fixture.Container.Inject(toggle);
        node.AddComponent(toggle);
        return toggle;
    }
}
