namespace Glimra.Flow;

/// <summary>The step just completed was the last one the main-screen tutorial was missing.</summary>
public sealed class GameFlowTutorialCompleted
{
}
