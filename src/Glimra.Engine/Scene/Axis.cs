/*
 * The numeric value indexes a Vector2: 0 is X, 1 is Y.
 */
namespace Glimra.Engine.Scene;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
