using System.Text.Json;

namespace CorvelSdk;

/// <summary>A value an experiment's arm sets; with <c>UseDefaultValue</c> it restores the default remote value.</summary>
public sealed record ExperimentVariantParameter(string Key, JsonElement Value, bool UseDefaultValue);
