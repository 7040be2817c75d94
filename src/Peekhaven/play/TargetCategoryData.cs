/*
 * Pairs a category, which may be null, with mutable total and found target counts that both start
 * at zero.
 */
namespace Peekhaven.Play;

public sealed class TargetCategoryData
{
    public TargetCategory? category;
    public int totalTargets;
    public int foundTargets;
}
