using Glimra.Engine.Media;

namespace Glimra.Engine.UI;

/// <summary>Something (a button) that tints a graphic by its state, without touching the graphic's own colour.</summary>
internal interface ITintSource
{
    Color Tint(bool groupsInteractable);
}
