namespace CorvelSdk;

/// <summary>
/// Applies the arms of the experiments this user is (or now becomes) enrolled in. Enrolment is
/// decided once: saved variants are applied as they are, and a lost participation draw is stored
/// as skipped for good.
/// </summary>
public sealed class ExperimentsResolver
{
    private readonly Experiment[] _experiments;
    private readonly IExperimentStore _store;
    private readonly IUniformRandom _random;

    public ExperimentsResolver(IEnumerable<Experiment> experimentsData, IExperimentStore store, IUniformRandom random)
    {
        ArgumentNullException.ThrowIfNull(experimentsData);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(random);
        _experiments = [.. experimentsData];
        _store = store;
        _random = random;
    }

    /// <summary>Changes the selected values in place; returns the new assignments, experiment id to variant id, in assignment order.</summary>
    public OrderedDictionary<int, int> ResolveExperiments(IReadOnlyDictionary<string, Parameter> parameters, IAudience audience)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(audience);
        var claimedKeys = new HashSet<string>(StringComparer.Ordinal);
        var assigned = new OrderedDictionary<int, int>();
        foreach (var experiment in _experiments)
        {
            if (_store.IsExperimentSkipped(experiment.Id))
                continue;
            var savedId = _store.GetSavedVariantId(experiment.Id);
            var variant = savedId != 0 ? SavedVariant(experiment, savedId) : Enrol(experiment, claimedKeys, audience);
            if (variant is null)
                continue;
            if (savedId == 0)
                assigned[experiment.Id] = variant.Id;
            foreach (var parameter in variant.Parameters)
                claimedKeys.Add(parameter.Key);
            variant.Apply(parameters);
        }

        return assigned;
    }

    /// <summary>Draws one arm by weight; arms without a weight share what the others leave.</summary>
    /// <exception cref="InvalidDataException">The experiment has no variants.</exception>
    public ExperimentVariant ChooseVariant(Experiment experiment)
    {
        ArgumentNullException.ThrowIfNull(experiment);
        var variants = experiment.Variants;
        if (variants.Count == 0)
            throw new InvalidDataException($"Experiment {experiment.Id} has no variants");
        var weighted = 0;
        var weightedSum = 0f;
        foreach (var variant in variants)
        {
            if (variant.Percentage != 0)
            {
                weighted++;
                weightedSum += variant.Percentage;
            }
        }

        var free = variants.Count - weighted;
        var share = free == 0 ? 0 : (100 - weightedSum) / free;
        var draw = _random.Range(0, 100);
        var total = 0f;
        foreach (var variant in variants)
        {
            total += variant.Percentage != 0 ? variant.Percentage : share;
            if (draw <= total)
                return variant;
        }

        return variants[^1];
    }

    private static ExperimentVariant? SavedVariant(Experiment experiment, int savedId)
    {
        if (experiment.Status == ExperimentStatus.skipped)
            return null;
        foreach (var variant in experiment.Variants)
        {
            if (variant.Id == savedId)
                return variant;
        }

        return null;
    }

    private ExperimentVariant? Enrol(Experiment experiment, HashSet<string> claimedKeys, IAudience audience)
    {
        if (experiment.Status != ExperimentStatus.running
            || (experiment.IsNewUsersOnly && !_store.IsFirstLaunch)
            || !experiment.IsFit(audience))
            return null;
        var variant = ChooseVariant(experiment);
        foreach (var parameter in variant.Parameters)
        {
            // Another experiment already set this key in this pass; a later run may enrol the user.
            if (claimedKeys.Contains(parameter.Key))
                return null;
        }

        if (_random.Range(0, 1) < experiment.Percentage / 100)
            return variant;
        _store.SetSkippedExperiment(experiment.Id, true);
        return null;
    }
}
