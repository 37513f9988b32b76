/*
 * Holds one experiment's settings, fixed at construction, for ExperimentsResolver, which checks
 * the status, the new-user flag and IsFit before it draws an arm and then makes a second draw
 * against Percentage.
 */
namespace CorvelSdk;

/// <summary>An A/B experiment: its status, audience, share of users and arms.</summary>
public sealed class Experiment
{
    private readonly ConditionsChecker _conditionsChecker;

    public Experiment(
        int id,
        string? name,
        string? description,
        ExperimentStatus status,
        bool isNewUsersOnly,
        float percentage,
        IEnumerable<ExperimentVariant> variants,
        ConditionsChecker conditionsChecker)
    {
        ArgumentNullException.ThrowIfNull(variants);
        ArgumentNullException.ThrowIfNull(conditionsChecker);
        Id = id;
        Name = name;
        Description = description;
        Status = status;
        IsNewUsersOnly = isNewUsersOnly;
        // The resolver divides this by 100, so 25 enrols on a draw below 0.25.
        Percentage = percentage;
        // Order matters: ChooseVariant adds up shares from the first arm and falls back to the
        // last.
        Variants = [.. variants];
        _conditionsChecker = conditionsChecker;
    }

    public int Id { get; }

    public string? Name { get; }

    public string? Description { get; }

    public ExperimentStatus Status { get; }

    public bool IsNewUsersOnly { get; }

    /// <summary>Share of eligible users that take part, 0 to 100.</summary>
    public float Percentage { get; }

    public IReadOnlyList<ExperimentVariant> Variants { get; }

    public bool IsFit(IAudience audience) => _conditionsChecker.IsFit(audience);
}
