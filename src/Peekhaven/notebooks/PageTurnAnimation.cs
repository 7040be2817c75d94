namespace Peekhaven.Notebooks;

/// <summary>One pooled copy of the notebook's page-turn skeleton and whether a turn is using it.</summary>
public sealed class PageTurnAnimation
{
    public SkeletonGraphic? animation;
    public bool inUse;
}
