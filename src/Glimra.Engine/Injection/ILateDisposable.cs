namespace Glimra.Engine.Injection;

/// <summary>Called at teardown on an object the container made, after every ordinary dispose.</summary>
public interface ILateDisposable
{
    void LateDispose();
}
