namespace Glimra.Flow;

/// <summary>Chooses the first real screen: the onboarding or the main screen.</summary>
public interface IScreenFlowResolver
{
    void Bootstrap();

    Task ResolveFlow();
}
