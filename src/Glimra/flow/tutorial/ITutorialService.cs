namespace Glimra.Flow;

/// <summary>The main-screen tutorial's progress, stored by step.</summary>
public interface ITutorialService
{
    /// <summary>Reads the remote switch that marks the tutorial complete without showing it.</summary>
    void Bootstrap();

    bool IsStepCompleted(TutorialStep step);

    /// <summary>Stores the step; the first time, reports it and announces it on the signal bus.</summary>
    void SetStepCompleted(TutorialStep step);

    /// <summary>Whether every step of the main-screen tutorial is completed.</summary>
    bool IsAppFlowTutorialCompleted();
}
