namespace Glimra.Flow;

/// <summary>Puts up the full screens that answer app events: the main screen, and the picture screen for each new picture.</summary>
public interface IAppScreenPresenter
{
    /// <summary>The presenter's start-up work; run by the screen flow right after it has subscribed its own handler.</summary>
    void Bootstrap();

    /// <summary>Pushes the main screen unless it is already on top.</summary>
    void RunAppScreens();
}
