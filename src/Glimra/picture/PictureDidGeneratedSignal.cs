namespace Glimra.Picture;

/// <summary>A generation ended with status 200; the app opens the picture screen for it.</summary>
public sealed class PictureDidGeneratedSignal
{
    public Picture Picture = null!;

    public string Prompt = "";

    /// <summary>Absent when the picture was asked for without a style.</summary>
    public Category? Category;
}
