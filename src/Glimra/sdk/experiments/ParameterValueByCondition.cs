using System.Text.Json;

namespace CorvelSdk;

/// <summary>The value a parameter takes while the condition holds.</summary>
public readonly record struct ParameterValueByCondition(JsonElement Value, int ConditionId);
