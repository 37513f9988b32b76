namespace Glimra.Frame.Signals;

/// <summary>The startup sequence has finished; fired once, as its last step.</summary>
public sealed class AppBootstrappedSignal;
