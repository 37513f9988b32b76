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
        new ConditionsResolver(data.Conditions).ResolveConditions(data.Parameters, audience);
        var newVariants = new ExperimentsResolver(data.Experiments, store, random).ResolveExperiments(data.ParametersByKey, audience);
        return (new TunekitConfig(data.Parameters), newVariants);
    }
}
