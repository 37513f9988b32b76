/*
 * Each value is an index into the presenter's popover array, so both orders must match.
 */
namespace Glimra.Flow;

public enum MainTutorialPopover
{
    PROMPT = 0,
    CATEGORY = 1,
    GENERATE = 2,
}
