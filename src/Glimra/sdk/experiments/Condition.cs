namespace CorvelSdk;

/// <summary>A named audience rule that parameters carry values for.</summary>
public sealed class Condition
{
    private readonly ConditionsChecker _conditionsChecker;

    public Condition(int id, string? name, int priority, ConditionsChecker conditionsChecker)
    {
        ArgumentNullException.ThrowIfNull(conditionsChecker);
        Id = id;
        Name = name;
        Priority = priority;
        _conditionsChecker = conditionsChecker;
    }

    public int Id { get; }

    public string? Name { get; }

    /// <summary>Higher is tried first.</summary>
    public int Priority { get; }

    public bool IsFit(IAudience audience) => _conditionsChecker.IsFit(audience);
}
