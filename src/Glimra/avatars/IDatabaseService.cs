namespace Glimra.Avatars;

/// <summary>The avatar feature's cloud record and uploads.</summary>
public interface IDatabaseService
{
    void Bootstrap();
}
