using System.Text.Json;

namespace CorvelSdk;

/// <summary>The synchronous heart of an activation: read the configuration, resolve conditions, then experiments.</summary>
public static class TunekitResolution
{
    /// <returns>The activated configuration and the new assignments, experiment id to variant id, in assignment order.</returns>
    /// <exception cref="InvalidDataException">The configuration is malformed or cannot be evaluated.</exception>
    public static (TunekitConfig Config, OrderedDictionary<int, int> NewVariants) Resolve(
        JsonElement configuration, IAudience audience, IExperimentStore store, IUniformRandom random)
    {
        var data = TunekitConfigParser.Parse(configuration);
        var newVariants = Resolve(data, audience, store, random);
        return (new TunekitConfig(data.Parameters), newVariants);
    }

    /// <summary>As <see cref="Resolve(JsonElement, IAudience, IExperimentStore, IUniformRandom)"/>, from the configuration's JSON text.</summary>
    /// <exception cref="JsonException">The text is not JSON, or repeats a property name.</exception>
    public static (TunekitConfig Config, OrderedDictionary<int, int> NewVariants) Resolve(
        string configuration, IAudience audience, IExperimentStore store, IUniformRandom random)
    {
        var data = TunekitConfigParser.Parse(configuration);
        var newVariants = Resolve(data, audience, store, random);
        return (new TunekitConfig(data.Parameters), newVariants);
    }

    private static OrderedDictionary<int, int> Resolve(TunekitConfigData data, IAudience audience, IExperimentStore store, IUniformRandom random)
    {
        new ConditionsResolver(data.Conditions).ResolveConditions(data.Parameters, audience);
        return new ExperimentsResolver(data.Experiments, store, random).ResolveExperiments(data.ParametersByKey, audience);
    }
}
