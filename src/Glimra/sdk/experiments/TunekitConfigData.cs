namespace CorvelSdk;

/// <summary>A configuration read from its JSON object, before resolution.</summary>
public sealed record TunekitConfigData(
    IReadOnlyList<Parameter> Parameters,
    IReadOnlyDictionary<string, Parameter> ParametersByKey,
    IReadOnlyList<Condition> Conditions,
    IReadOnlyList<Experiment> Experiments);
