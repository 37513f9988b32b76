/*
 * Holds one shared Palette per colour scheme, parsed from hex once and read-only afterwards, so
 * parallel shading rows can read it without locks. The order of stops is part of the look: Sample
 * blends neighbours, Cycle also joins the last to the first, and painters pick stops by index.
 * Darkest and Lightest go by luma instead, wherever the stop stands.
 */
namespace Glimra.Services.Imaging;

/// <summary>The curated palettes the pictures and avatars are painted with, dark stops first where it matters.</summary>
internal static class Palettes
{
    public static readonly Palette Dusk = new("dusk", "#1B1B3A", "#693668", "#A74482", "#F84AA7", "#FF9E7A");
    public static readonly Palette Fjord = new("fjord", "#0D1B2A", "#1B263B", "#415A77", "#778DA9", "#E0E1DD");
    public static readonly Palette Tropic = new("tropic", "#264653", "#2A9D8F", "#E9C46A", "#F4A261", "#E76F51");
    public static readonly Palette Neon = new("neon", "#10002B", "#3A0CA3", "#7209B7", "#F72585", "#4CC9F0");
    public static readonly Palette Glacier = new("glacier", "#03045E", "#0077B6", "#00B4D8", "#90E0EF", "#CAF0F8");
    public static readonly Palette Ember = new("ember", "#1A0A0F", "#5C0F26", "#B5302D", "#F08A24", "#FFD166");
    public static readonly Palette Peach = new("peach", "#355070", "#6D597A", "#B56576", "#E56B6F", "#EAAC8B");
    /// <summary>
    /// Eight stops put neighbours 1/7 apart in Sample; the lightest, #E9D8A6, sits mid-list, so
    /// brightness rises and then falls.
    /// </summary>
    public static readonly Palette Ocean = new("ocean", "#001219", "#005F73", "#0A9396", "#94D2BD", "#E9D8A6", "#EE9B00", "#CA6702", "#AE2012");
    public static readonly Palette Glimra = new("glimra", "#15161C", "#2E3240", "#7C5CFF", "#FF5CA8", "#F5F6FA");
    /// <summary>
    /// Starts light: Sample(0) gives #F2E8CF, while Darkest finds #2A2A2A at index 4.
    /// </summary>
    public static readonly Palette Bauhaus = new("bauhaus", "#F2E8CF", "#E63946", "#1D3557", "#FFB703", "#2A2A2A", "#457B9D");
    public static readonly Palette Memphis = new("memphis", "#FDF0D5", "#FF6B6B", "#4ECDC4", "#FFE66D", "#292F36", "#A06CD5");
    public static readonly Palette Sage = new("sage", "#F1EDE4", "#C8553D", "#588B8B", "#F28F3B", "#2D3047", "#FFD5C2");
    public static readonly Palette Aurora = new("aurora", "#02010A", "#0B1A3A", "#3DDC97", "#2EC4B6", "#7C5CFF", "#FF5CA8");
    public static readonly Palette Marble = new("marble", "#0B132B", "#1C2541", "#3A506B", "#5BC0BE", "#F4F1DE", "#E07A5F");
    /// <summary>
    /// All stops are pastel, so even Darkest, #BDB2FF, has a luma near 0.73.
    /// </summary>
    public static readonly Palette Sorbet = new("sorbet", "#FFADAD", "#FFD6A5", "#FDFFB6", "#CAFFBF", "#9BF6FF", "#A0C4FF", "#BDB2FF", "#FFC6FF");
    public static readonly Palette Indigo = new("indigo", "#F8F4E3", "#1B2845", "#335C81", "#65AFFF", "#EDB458", "#E8D7F1");
}
