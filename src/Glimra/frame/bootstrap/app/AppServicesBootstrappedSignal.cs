namespace App.Bootstrap;

/// <summary>The app-level phase has finished.</summary>
public sealed class AppServicesBootstrappedSignal;
