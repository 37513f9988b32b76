using Glimra.Services.Imaging;

namespace Glimra.Services.Pictures;

/// <summary>One kind of procedural picture. Painting depends only on the recipe, never on time or chance.</summary>
internal interface IPicturePainter
{
    /// <summary>The style's name, as the onboarding shows it.</summary>
    string Style { get; }

    /// <summary>Paints the whole canvas; the canvas may be any size and is drawn the same at every size.</summary>
    void Paint(PixelCanvas canvas, PictureRecipe recipe);
}
