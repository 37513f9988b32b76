namespace Glimra.Flow;

/// <summary>The main-screen tutorial's progress.</summary>
public interface ITutorialService
{
    void Bootstrap();
}
