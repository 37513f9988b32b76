namespace Glimra.Avatars;

/// <summary>The avatar feature's state for the screens and presenters.</summary>
public interface IPhotoFeatureService
{
    void Bootstrap();
}
