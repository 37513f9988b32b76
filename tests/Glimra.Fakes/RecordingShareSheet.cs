using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>A share sheet that records what it was given, with the file's bytes at that moment, and answers when the test says.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private Action<ShareResult>? _pending;

    public List<(string FilePath, string Text, string Subject, byte[] File)> Shares { get; } = [];

    public bool IsOpen => _pending is not null;

    public void Share(string filePath, string text, string subject, Action<ShareResult> callback)
    {
        Shares.Add((filePath, text, subject, File.ReadAllBytes(filePath)));
        _pending = callback;
    }

    public void Answer(ShareResult result)
    {
        var pending = _pending ?? throw new InvalidOperationException("No share sheet is open.");
        _pending = null;
        pending(result);
    }
}
