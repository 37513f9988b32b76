using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class UICameraTests : IDisposable
{
    private readonly UiFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheInstalledCameraIsWhatBindersAndAdjustersOnTheSceneReach()
    {
        var camera = new UICamera(_fixture.Ui);
        var container = _fixture.Container.CreateSubContainer();
        container.Install(new UICameraInstaller(camera));
        var target = new Texture(4, 4, new byte[64]);

        var node = new Node("Overlay");
        var canvas = node.AddComponent<Canvas>();
        var binder = new UICameraBinder { PlaneDistance = 42 };
        var adjuster = new CameraRenderTextureAdjuster { RenderTexture = target };
        container.Inject(node.AddComponent(binder));
        container.Inject(node.AddComponent(adjuster));
        node.SetParent(_fixture.Host.Scene.Root);

        Assert.Same(camera, container.Resolve<UICamera>(UICameraInstaller.kCameraId));
        Assert.Equal(42, camera.PlaneDistanceOf(canvas));
        Assert.Null(camera.PlaneDistanceOf(_fixture.Canvas));
        Assert.Same(target, camera.TargetTexture);
    }
}
