using Glimra.Engine.Media;

namespace Glimra.Engine.UI;

/// <summary>
/// A shader name and its named properties. The UI draws an image whose material uses
/// <see cref="TintedBlurShader"/> as a backdrop blur with the tint "_Color" and the size "_Size".
/// Materials are shared by reference; copy one (<see cref="Material(Material)"/>) to animate it alone.
/// </summary>
public sealed class Material
{
    public const string TintedBlurShader = "UI/TintedBlur";
    public const string ColorProperty = "_Color";
    public const string SizeProperty = "_Size";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;

    public Material(string shaderName)
    {
        ShaderName = shaderName;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
    }

    public string ShaderName { get; }

    public string? Name { get; set; }

    public bool IsTintedBlur => ShaderName == TintedBlurShader;

    public static Material TintedBlur(Color tint, float size)
    {
        var material = new Material(TintedBlurShader) { Name = "TintedBlur" };
        material.SetColor(ColorProperty, tint);
        material.SetFloat(SizeProperty, size);
        return material;
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.Clear);

    public void SetColor(string name, Color value) => _colors[name] = value;

    public override string ToString() => Name ?? ShaderName;
}
