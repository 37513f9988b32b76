namespace Glimra.Navigation;

/// <summary>The ids the app's three navigators are injected under.</summary>
public static class NavigatorIds
{
    /// <summary>The stack of full screens.</summary>
    public const string RootScreensNavigator = "RootScreensNavigator";

    /// <summary>The queue of modals.</summary>
    public const string RootModalsNavigator = "RootModalsNavigator";

    /// <summary>The queue of short alerts, over every screen and modal.</summary>
    public const string RootAlertsNavigator = "RootAlertsNavigator";
}
