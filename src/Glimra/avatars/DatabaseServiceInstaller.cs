/*
 * Binds DatabaseService as a single, eagerly created instance; Bootstrap remains a separate call.
 */
using Glimra.Engine.Injection;

namespace Glimra.Avatars;

public sealed class DatabaseServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<DatabaseService>().AsSingle().NonLazy();
}
