using Glimra.Engine.Media;
using Glimra.Picture;

namespace Glimra.Tests.Picture;

/// <summary>The real generator behind a recorder of its requests, which can also make the next one fail.</summary>
internal sealed class RecordingGenerator(PictureGeneratorService generator) : IPictureGeneratorService
{
    public List<(Category? Category, string Prompt, Texture? Texture)> Requests { get; } = [];

    public List<string> Regenerations { get; } = [];

    /// <summary>Answers the next request with this status and no picture, without asking the generator.</summary>
    public int? FailNextWith { get; set; }

    /// <summary>Answers the next request with this task, without asking the generator.</summary>
    public Task<(Glimra.Picture.Picture?, int)>? AnswerNextWith { get; set; }

    /// <summary>Throws this from the next request.</summary>
    public Exception? ThrowNext { get; set; }

    public Task<(Glimra.Picture.Picture? Picture, int Status)> GeneratePicture(Category? category, string prompt, Texture? texture)
    {
        Requests.Add((category, prompt, texture));
        return Failure() ?? generator.GeneratePicture(category, prompt, texture);
    }

    public Task<(Glimra.Picture.Picture? Picture, int Status)> Regenerate(string prompt)
    {
        Regenerations.Add(prompt);
        return Failure() ?? generator.Regenerate(prompt);
    }

    private Task<(Glimra.Picture.Picture? Picture, int Status)>? Failure()
    {
        if (ThrowNext is { } error)
        {
            ThrowNext = null;
            throw error;
        }

        if (AnswerNextWith is { } answer)
        {
            AnswerNextWith = null;
            return answer;
        }

        if (FailNextWith is not { } status)
            return null;
        FailNextWith = null;
        return Task.FromResult<(Glimra.Picture.Picture?, int)>((null, status));
    }
}
