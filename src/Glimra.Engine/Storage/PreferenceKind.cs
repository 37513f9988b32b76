/*
 * Tells which of three value types a stored preference holds.
 */
namespace Glimra.Engine.Storage;

public enum PreferenceKind
{
    Int,
    Float,
    String,
}
