namespace Glimra.Platform;

/// <summary>The push-message service: this install's registration token.</summary>
public interface IPushMessaging
{
    /// <summary>Raised with a new registration token, on the main loop.</summary>
    event Action<string>? TokenReceived;

    Task<string> GetToken();
}
