/*
 * Keeps experiment state in dictionaries that a test can fill before a resolve and inspect after
 * it.
 */
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public sealed class MemoryExperimentStore : IExperimentStore
{
    public bool IsFirstLaunch { get; set; }

    public Dictionary<int, int> Saved { get; } = [];

    public Dictionary<int, bool> Skipped { get; } = [];

    /// <summary>
    /// Gives 0 when nothing is saved, so a test's variant ids should not be 0.
    /// </summary>
    public int GetSavedVariantId(int experimentId) => Saved.GetValueOrDefault(experimentId);

    public bool IsExperimentSkipped(int experimentId) => Skipped.GetValueOrDefault(experimentId);

    public void SetSkippedExperiment(int experimentId, bool isSkipped) => Skipped[experimentId] = isSkipped;
}
