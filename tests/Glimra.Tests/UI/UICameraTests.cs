/*
 * Checks that a camera installed in a container reaches the components injected from it. The
 * binder gives the camera its canvas and plane distance, and the adjuster gives it a render
 * texture. No frame is run, so both must act by the time the node has joined the scene.
 */
using Glimra.Testing;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class UICameraTests
{
    [Fact]
    public void TheInstalledCameraIsWhatBindersAndAdjustersOnTheSceneReach()
    {
        using var fixture = new ScreenRig().Build();
        var camera = new UICamera(fixture.Ui);
        var container = fixture.Container.CreateSubContainer();
        container.Install(new UICameraInstaller(camera));
        var target = new Texture(4, 4, new byte[64]);

        var node = new Node("Overlay");
        var canvas = node.AddComponent<Canvas>();
        var binder = new UICameraBinder { PlaneDistance = 42 };
        var adjuster = new CameraRenderTextureAdjuster { RenderTexture = target };
        container.Inject(node.AddComponent(binder));
        container.Inject(node.AddComponent(adjuster));
        node.SetParent(fixture.Host.Scene.Root);

        Assert.Same(camera, container.Resolve<UICamera>(UICameraInstaller.kCameraId));
        Assert.Equal(42, camera.PlaneDistanceOf(canvas));
        // The rig's own canvas has no binder, so it must have no distance.
        Assert.Null(camera.PlaneDistanceOf(fixture.Canvas));
        Assert.Same(target, camera.TargetTexture);
    }
}
