using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.UI;

namespace Glimra.Frame;

/// <summary>The audio service lives in a child container with its holder of sound sources.</summary>
public sealed class AudioServiceInstaller : Installer
{
    public override void InstallBindings() =>
        Container.Bind<IAudioService>()
            .FromSubContainerResolve()
            .ByMethod(static sub =>
            {
                var holder = new Node(AudioService.kSourcesContainerId, sub.Resolve<SceneTree>().Root);
                sub.BindInstance(holder).WithId(AudioService.kSourcesContainerId);
                sub.BindInterfacesAndSelfTo<AudioService>().AsSingle();
            })
            .AsSingle();
}
