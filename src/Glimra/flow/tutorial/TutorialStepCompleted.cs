namespace Glimra.Flow;

/// <summary>A tutorial step was completed for the first time.</summary>
public sealed class TutorialStepCompleted
{
    public TutorialStep step;
}
