namespace Glimra.Frame;

public interface IAppSessionService
{
    void Bootstrap();

    /// <summary>When the user last left the app, in local time; now when nothing was stored yet.</summary>
    DateTimeOffset GetLastSessionQuitTime();

    int GetSessionNumber();
}
