using Glimra.Engine.Injection;

namespace Glimra.Frame;

/// <summary>Makes <see cref="AppEntryPoint"/> in a child container that holds the entry scene's name.</summary>
public sealed class AppEntryPointInstaller(string entrySceneName) : Installer
{
    private readonly string _entrySceneName = entrySceneName;

    public override void InstallBindings() =>
        Container.Bind<AppEntryPoint>()
            .FromSubContainerResolve()
            .ByMethod(sub =>
            {
                sub.BindInstance(_entrySceneName).WithId(AppEntryPoint.kEntrySceneNameId);
                sub.Bind<AppEntryPoint>().AsSingle();
            })
            .AsSingle()
            .NonLazy();
}
