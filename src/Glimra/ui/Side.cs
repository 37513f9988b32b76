/*
 * Names the four edges whose safe-area insets can be ignored or scaled.
 */
namespace Glimra.UI;

public enum Side
{
    Top = 0,
    Left = 1,
    Right = 2,
    Bottom = 3,
}
