namespace Glimra.Platform;

/// <summary>The game-services core, started at launch.</summary>
public interface IGameServices
{
    Task Initialize(string environmentName);
}
