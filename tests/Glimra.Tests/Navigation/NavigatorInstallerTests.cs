/*
 * Installs a stack navigator and two queue navigators into one container and checks that the id
 * decides which one is resolved and which layer its screens are placed in. The same templates go
 * to all three, so neither the screen class nor the template list can account for the difference.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Navigation;
using Glimra.Testing;

namespace Glimra.Tests.Navigation;

public sealed class NavigatorInstallerTests
{
    [Fact]
    public void TheThreeNavigatorsAreMadeEagerlyUnderTheirIdsEachInItsOwnLayer()
    {
        using var host = new HeadlessHost();
        var canvas = new Node("UI", host.Scene.Root);
        var layers = NavigatorLayers.Create(canvas.RectTransform);
        using var container = new DiContainer();
        // The screens shown below write to a journal, so one has to be bound although no entry is
        // checked here.
        container.BindInstance(new Journal());
        container.Install(new StackNavigatorInstaller(
            NavigatorIds.RootScreensNavigator, new StackNavigatorSettings(NavigationFixture.Templates), layers.Screens));
        container.Install(new QueueNavigatorInstaller(
            NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(NavigationFixture.Templates), layers.Modals));
        container.Install(new QueueNavigatorInstaller(
            NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings(NavigationFixture.Templates), layers.Alerts));
        container.Build();

        var screens = container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        var modals = container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        var alerts = container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);

        // Both are QueueNavigators, so only the id keeps them apart.
        Assert.NotSame(modals, alerts);
        Assert.Same(screens, container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator));
        Assert.Same(layers.Screens.Node, screens.Push<HomeScreen>().Node.Parent);
        Assert.Same(layers.Modals.Node, modals.Enqueue<FirstModal>().Node.Parent);
        Assert.Same(layers.Alerts.Node, alerts.Enqueue<FirstModal>().Node.Parent);
        // The order counts: later siblings draw over earlier ones, which puts alerts above modals
        // and modals above screens.
        Assert.Equal(["ScreensLayer", "ModalsLayer", "AlertsLayer"], canvas.Children.Select(c => c.Name));
        // A lookup without an id finds nothing at this level.
        Assert.Null(container.TryResolve<StackNavigator>());
    }
}
