namespace Glimra.Engine.Tests.Injection;

/// <summary>What the fixtures did, in order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);
}
