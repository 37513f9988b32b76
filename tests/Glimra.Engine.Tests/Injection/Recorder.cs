using Glimra.Engine.Injection;

namespace Glimra.Engine.Tests.Injection;

/// <summary>A service that writes every lifecycle step it goes through to the journal.</summary>
public abstract class Recorder : IInitializable, IDisposable, ILateDisposable
{
    private readonly Journal _journal;

    protected Recorder(Journal journal)
    {
        _journal = journal;
        journal.Add($"new {Name}");
    }

    private string Name => GetType().Name;

    public void Initialize() => _journal.Add($"init {Name}");

    public virtual void Dispose()
    {
        _journal.Add($"dispose {Name}");
        GC.SuppressFinalize(this);
    }

    public void LateDispose() => _journal.Add($"late {Name}");
}
