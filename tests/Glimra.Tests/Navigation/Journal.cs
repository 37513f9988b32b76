namespace Glimra.Tests.Navigation;

/// <summary>What the test screens went through, in order; and how long their transitions take.</summary>
internal sealed class Journal
{
    private readonly Dictionary<string, int> _instances = [];

    public List<string> Entries { get; } = [];

    /// <summary>0 completes every transition at once.</summary>
    public int TransitionMs { get; set; }

    public string NameFor(string className)
    {
        var number = _instances.GetValueOrDefault(className) + 1;
        _instances[className] = number;
        return $"{className}#{number}";
    }

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();
}
