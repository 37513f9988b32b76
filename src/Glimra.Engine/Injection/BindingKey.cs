namespace Glimra.Engine.Injection;

/// <summary>What a binding answers to: a contract type and an optional id.</summary>
internal readonly record struct BindingKey(Type Type, string? Id);
