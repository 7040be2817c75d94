/*
 * Supplies the sort keys of a group and finds the group that encloses it, so groups can nest. The
 * enclosing group is cached against two counters: the transform's version and the static
 * structureVersion, which OnEnable and OnDisable raise for any group. A mismatch in either makes
 * parentGroup walk up the hierarchy again.
 */
namespace Peekhaven.Engine.Rendering;

/// <summary>Makes every renderer below this object sort as one unit, by this group's layer and order.</summary>
public sealed class SortingGroup : Component, ISortingGroup
{
    public int sortingOrder;

    private string _layerName = SortingLayers.DefaultName;
    private int _layerValue = SortingLayers.ValueOf(SortingLayers.DefaultName);
    [NonSerialized]
    private int _sortingId;
    [NonSerialized]
    private ISortingGroup? _parentGroup;
    [NonSerialized]
    private int _parentVersion = -1;
    /// <summary>
    /// Starts at -1 while structureVersion starts at 0 and rises, so the first read of parentGroup
    /// does a real search.
    /// </summary>
    [NonSerialized]
    private int _parentStructure = -1;

    /// <summary>Bumped when any group appears or goes, so cached group look-ups are redone.</summary>
    internal static int structureVersion { get; private set; }

    public string sortingLayerName
    {
        get => _layerName;
        set
        {
            _layerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            // The layer's position is looked up when the name is set, not on each read, which
            // keeps sorting free of string searches.
            _layerValue = SortingLayers.ValueOf(_layerName);
        }
    }

    public int sortingLayerValue => _layerValue;

    int ISortingGroup.sortingOrder => sortingOrder;

    public float sortingDepth => transform.position.Z;

    /// <summary>
    /// Zero means no id yet; one is drawn on first read and then kept.
    /// </summary>
    public int sortingId => _sortingId == 0 ? _sortingId = RenderPipeline.NextSortingId() : _sortingId;

    public ISortingGroup? parentGroup
    {
        get
        {
            var v = transform.version;
            if (v != _parentVersion || _parentStructure != structureVersion)
            {
                _parentVersion = v;
                _parentStructure = structureVersion;
                // Starts at the parent, since a search from this transform would find the group
                // itself.
                _parentGroup = FindGroupAbove(transform.parent);
            }

            return _parentGroup;
        }
    }

    /// <summary>The nearest enabled group on this transform or above it.</summary>
    internal static SortingGroup? FindGroupAbove(Transform? start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            // A disabled group is passed over and the walk continues, so its contents sort under
            // the next enabled group above, or under none.
            if (t.sceneObject.TryGetComponent<SortingGroup>(out var g) && g.isActiveAndEnabled)
            {
                return g;
            }
        }

        return null;
    }

    protected override void OnEnable() => structureVersion++;

    protected override void OnDisable() => structureVersion++;
}
