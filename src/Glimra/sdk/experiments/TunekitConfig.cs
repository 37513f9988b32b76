namespace CorvelSdk;

/// <summary>The activated configuration: the parameters by key, each with its value selected for this run.</summary>
public sealed class TunekitConfig
{
    private readonly Dictionary<string, Parameter> _parametersMap;

    public TunekitConfig(IEnumerable<Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _parametersMap = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (var parameter in parameters)
            _parametersMap[parameter.Key] = parameter;
    }

    public bool HasValue(string key) => _parametersMap.ContainsKey(key);

    /// <summary>The parameter's selected variant, the same object on every call; for an unknown key a new variant holding 0.</summary>
    public ParameterVariant GetValue(string key) =>
        _parametersMap.TryGetValue(key, out var parameter) ? parameter.SelectedVariant : ParameterVariant.Zero();
}
