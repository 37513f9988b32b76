namespace CorvelSdk;

/// <summary>The stored enrolment decisions experiment resolution reads and writes.</summary>
public interface IExperimentStore
{
    /// <summary>True only in the run in which the module was first initialised on this install.</summary>
    bool IsFirstLaunch { get; }

    /// <summary>0 when no variant is saved.</summary>
    int GetSavedVariantId(int experimentId);

    bool IsExperimentSkipped(int experimentId);

    void SetSkippedExperiment(int experimentId, bool isSkipped);
}
