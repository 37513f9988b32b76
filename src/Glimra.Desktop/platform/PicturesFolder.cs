namespace Glimra.Desktop.Platform;

/// <summary>The user's pictures folder: the system's idea of it, else "Pictures" in the home folder.</summary>
public static class PicturesFolder
{
    public static string Resolve()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures))
            return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, "Pictures");
    }
}
