namespace Peekhaven.Engine.Rendering;

/// <summary>Sorts everything under it as one unit among its neighbours.</summary>
public interface ISortingGroup
{
    int sortingLayerValue { get; }

    int sortingOrder { get; }

    /// <summary>World z of the group (further back draws first when layer and order tie).</summary>
    float sortingDepth { get; }

    /// <summary>Unique and stable, from <see cref="RenderPipeline.NextSortingId"/>; breaks the last ties.</summary>
    int sortingId { get; }

    /// <summary>The next group further out, or null.</summary>
    ISortingGroup? parentGroup { get; }
}
