namespace Glimra.Desktop.Rendering;

/// <summary>Which drawing call made a <see cref="DrawHistory"/> entry, so different calls with alike numbers hash apart.</summary>
internal enum DrawKind
{
    Fill,
    Stroke,
    Texture,
    Text,
    Blur,
    Line,
    Circle,
}
