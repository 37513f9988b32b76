using Glimra.Engine.Audio;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void APointerDownButtonClicksOnThePressAndNotOnTheRelease()
    {
        var node = Button("Press");
        var clicks = 0;
        node.AddComponent<PointerDownButton>().Button.OnClick += () => clicks++;
        var center = _fixture.Driver.ScreenCenter(node);

        _fixture.Driver.PointerDown(center);
        var afterPress = clicks;
        _fixture.Driver.PointerUp();

        Assert.Equal(1, afterPress);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonSoundPlaysItsSourceOnEveryClick()
    {
        var node = Button("Sound");
        AddSound(node, UiFixture.kClickSourceId);
        _fixture.Host.RunFrames(1);

        _fixture.Driver.Click(node);
        var source = Assert.Single(_fixture.Audio.Handed);
        var playingAfterFirst = source.IsPlaying;
        _fixture.Advance(GeneratedClips.ButtonClick.Length + 0.05);
        var playingBetween = source.IsPlaying;
        _fixture.Driver.Click(node);

        Assert.True(playingAfterFirst);
        Assert.False(playingBetween);
        Assert.True(source.IsPlaying);
        Assert.Single(_fixture.Audio.Handed);
    }

    [Fact]
    public void ADestroyedButtonSoundHandsItsSourceBackOnlyOnceTheClickHasPlayedOut()
    {
        var node = Button("Sound");
        AddSound(node, UiFixture.kClickSourceId);
        _fixture.Host.RunFrames(1);
        _fixture.Driver.Click(node);
        var source = _fixture.Audio.Handed[0];

        node.Destroy();
        var releasedAtOnce = _fixture.Audio.Released.Count;
        _fixture.Advance(GeneratedClips.ButtonClick.Length + 0.05);

        Assert.Equal(0, releasedAtOnce);
        Assert.Equal([source], _fixture.Audio.Released);
    }

    [Fact]
    public void ASilentButtonSoundIsHandedBackAtOnceAndAnUnknownIdPlaysNothing()
    {
        var quiet = Button("Quiet");
        AddSound(quiet, UiFixture.kClickSourceId);
        var unknown = Button("Unknown");
        AddSound(unknown, "no-such-source");
        _fixture.Host.RunFrames(1);

        _fixture.Driver.Click(unknown);
        quiet.Destroy();
        unknown.Destroy();

        Assert.Equal(_fixture.Audio.Handed, _fixture.Audio.Released);
        Assert.Single(_fixture.Audio.Handed);
    }

    private Node Button(string name)
    {
        var node = UiNodes.Centered(_fixture.Canvas.Node, name, new System.Numerics.Vector2(300, 120));
        UiNodes.Fill(node, Theme.Card);
        node.AddComponent<Button>();
        return node;
    }

    private ButtonSound AddSound(Node node, string sourceId)
    {
        var sound = new ButtonSound { ButtonSoundSourceId = sourceId };
        _fixture.Container.Inject(sound);
        return node.AddComponent(sound);
    }
}
