using System.Text.Json;

namespace CorvelSdk;

/// <summary>The activated configuration: the parameters by key, each with its value selected for this run.</summary>
public sealed class TunekitConfig
{
    private readonly Dictionary<string, ParameterVariant> _variants;

    /// <summary>Keeps the variants the parameters have selected now.</summary>
    public TunekitConfig(IEnumerable<Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _variants = new Dictionary<string, ParameterVariant>(StringComparer.Ordinal);
        foreach (var parameter in parameters)
            _variants[parameter.Key] = parameter.SelectedVariant;
    }

    private TunekitConfig(Dictionary<string, ParameterVariant> variants) => _variants = variants;

    /// <summary>As the constructor, with the selected values copied out of the document they were read from.</summary>
    internal static TunekitConfig Detached(IReadOnlyList<Parameter> parameters)
    {
        var values = new JsonElement[parameters.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = parameters[i].SelectedValue;
        var copies = JsonCopies.Of(values);
        var variants = new Dictionary<string, ParameterVariant>(parameters.Count, StringComparer.Ordinal);
        for (var i = 0; i < copies.Length; i++)
            variants[parameters[i].Key] = new ParameterVariant(copies[i]);
        return new TunekitConfig(variants);
    }

    public bool HasValue(string key) => _variants.ContainsKey(key);

    /// <summary>The parameter's selected variant, the same object on every call; for an unknown key a new variant holding 0.</summary>
    public ParameterVariant GetValue(string key) =>
        _variants.TryGetValue(key, out var variant) ? variant : ParameterVariant.Zero();
}
