namespace CorvelSdk;

/// <summary>The activated configuration: the parameters by key, each with its value selected for this run.</summary>
public sealed class TunekitConfig
{
    private readonly Dictionary<string, ParameterVariant> _variants;

    /// <summary>Keeps the variants the parameters have selected now.</summary>
    public TunekitConfig(IEnumerable<Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _variants = new Dictionary<string, ParameterVariant>(parameters.TryGetNonEnumeratedCount(out var count) ? count : 0, StringComparer.Ordinal);
        foreach (var parameter in parameters)
            _variants[parameter.Key] = parameter.SelectedVariant;
    }

    public bool HasValue(string key) => _variants.ContainsKey(key);

    /// <summary>The parameter's selected variant, the same object on every call; for an unknown key a new variant holding 0.</summary>
    public ParameterVariant GetValue(string key) =>
        _variants.TryGetValue(key, out var variant) ? variant : ParameterVariant.Zero();
}
