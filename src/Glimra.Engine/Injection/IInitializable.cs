namespace Glimra.Engine.Injection;

/// <summary>Called once on an object the container made, after the whole container is built.</summary>
public interface IInitializable
{
    void Initialize();
}
