namespace Glimra.Engine.Input;

/// <summary>A clipboard inside the process, for running without a desktop.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}
