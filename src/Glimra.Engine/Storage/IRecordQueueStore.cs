namespace Glimra.Engine.Storage;

/// <summary>A store that keeps named <see cref="IRecordQueue"/>s beside its preferences.</summary>
public interface IRecordQueueStore
{
    /// <summary>The queue of that name; the same queue each time it is asked for.</summary>
    IRecordQueue OpenQueue(string name);
}
