using Glimra.Engine.Injection;
using Glimra.Flow;

namespace Glimra.Frame;

/// <summary>The three presenters of the app's flow, in this order.</summary>
public sealed class ScreenResolverInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Install(new AppScreenPresenterInstaller());
        Container.Install(new OnboardingPresenterInstaller());
        Container.Install(new ScreenFlowResolverInstaller());
    }
}
