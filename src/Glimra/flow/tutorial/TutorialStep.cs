/*
 * Identifies steps by member name, which becomes the storage key, so renaming one orphans its
 * stored flag.
 */
namespace Glimra.Flow;

public enum TutorialStep
{
    Prompt = 0,
    Category = 1,
}
