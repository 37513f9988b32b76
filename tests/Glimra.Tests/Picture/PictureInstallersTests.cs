/*
 * Installs the three picture installers into a container and checks that a service and its
 * interface resolve to the same object, and that the generator's installer declares its signal.
 * What the services depend on is bound by hand first, and Build comes before the first Resolve.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Fakes;

namespace Glimra.Tests.Picture;

public sealed class PictureInstallersTests
{
    [Fact]
    public void EachServiceIsOneInstanceUnderItsInterfaceAndItselfAndTheGeneratorDeclaresItsSignal()
    {
        using var host = new HeadlessHost();
        using var container = new DiContainer();
        // Throw turns a signal fired without a subscriber into an exception, which the last
        // assertion relies on.
        var bus = SignalBusInstaller.Install(container, MissingSubscriberResponse.Throw);
        container.BindInstance(host.Loop);
        container.BindInstance(new CategoriesConfig([]));
        container.BindInstance<IDeviceGallery>(new RecordingDeviceGallery());
        container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string>()));

        container.Install(new CategoriesInstaller());
        container.Install(new GalleryServiceInstaller());
        container.Install(new PictureGeneratorInstaller());
        container.Build();

        // Two instances would split state, such as the last style the generator repeats.
        Assert.Same(container.Resolve<CategoriesService>(), container.Resolve<ICategoriesService>());
        Assert.Same(container.Resolve<GalleryService>(), container.Resolve<IGalleryService>());
        Assert.Same(container.Resolve<PictureGeneratorService>(), container.Resolve<IPictureGeneratorService>());
        // Declared without the optional mark: firing it with nobody listening is the bus's error.
        Assert.Throws<SignalBusException>(() => bus.Fire(new PictureDidGeneratedSignal()));
    }
}
