using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Physics2D;

/// <summary>
/// Point queries against the enabled 2D colliders. "Top" means what is drawn on top: the collider whose
/// object (or nearest ancestor) has the renderer with the highest sorting group, then sorting layer, then
/// sorting order; ties go to the object later in hierarchy order (drawn later). Objects without a renderer
/// rank below all that have one.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Collider2D> Scratch = new();
    private static readonly List<int> PathA = new();
    private static readonly List<int> PathB = new();
    private static readonly Comparison<Collider2D> TopFirst = CompareTopFirst;

    public static int colliderCount => Colliders.Count;

    /// <summary>The top collider at a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        foreach (var c in Colliders)
        {
            if (Matches(c, point, layerMask) && (best == null || CompareTopFirst(c, best) < 0))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>The top collider under a screen point (pixels, y up) as seen through a camera.</summary>
    public static Collider2D? OverlapScreenPoint(Camera camera, Vector2 screenPoint, int layerMask = AllLayers)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return OverlapPoint(new Vector2(world.X, world.Y), layerMask & camera.cullingMask);
    }

    /// <summary>Every collider at a world point, top first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        Scratch.Clear();
        OverlapPointNonAlloc(point, Scratch, layerMask);
        return Scratch.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders at a point, top first; returns the count.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        foreach (var c in Colliders)
        {
            if (Matches(c, point, layerMask))
            {
                results.Add(c);
            }
        }

        if (results.Count > 1)
        {
            results.Sort(TopFirst);
        }

        return results.Count;
    }

    internal static void Add(Collider2D c)
    {
        if (!Colliders.Contains(c))
        {
            Colliders.Add(c);
        }
    }

    internal static void Remove(Collider2D c) => Colliders.Remove(c);

    public static void Reset() => Colliders.Clear();

    private static bool Matches(Collider2D c, Vector2 point, int layerMask) =>
        !c.IsDestroyed && c.isActiveAndEnabled && (layerMask & (1 << (c.sceneObject.layer & 31))) != 0 && c.OverlapPoint(point);

    /// <summary>Negative when <paramref name="a"/> is above <paramref name="b"/>.</summary>
    private static int CompareTopFirst(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var ra = RendererOf(a);
        var rb = RendererOf(b);
        if ((ra == null) != (rb == null))
        {
            return ra != null ? -1 : 1;
        }

        if (ra != null && rb != null)
        {
            var ga = Outermost(ra.sortingGroup);
            var gb = Outermost(rb.sortingGroup);
            var la = ga?.sortingLayerValue ?? ra.sortingLayerValue;
            var lb = gb?.sortingLayerValue ?? rb.sortingLayerValue;
            if (la != lb)
            {
                return lb.CompareTo(la);
            }

            var oa = ga?.sortingOrder ?? ra.sortingOrder;
            var ob = gb?.sortingOrder ?? rb.sortingOrder;
            if (oa != ob)
            {
                return ob.CompareTo(oa);
            }

            // Inside the groups, the renderers' own layer and order decide.
            if (ra.sortingLayerValue != rb.sortingLayerValue)
            {
                return rb.sortingLayerValue.CompareTo(ra.sortingLayerValue);
            }

            if (ra.sortingOrder != rb.sortingOrder)
            {
                return rb.sortingOrder.CompareTo(ra.sortingOrder);
            }
        }

        return -CompareHierarchy(a.transform, b.transform);
    }

    private static ISortingGroup? Outermost(ISortingGroup? g)
    {
        while (g?.parentGroup != null)
        {
            g = g.parentGroup;
        }

        return g;
    }

    private static IWorldRenderable? RendererOf(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var r = t.sceneObject.GetComponent<IWorldRenderable>();
            if (r != null)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Depth-first order: negative when <paramref name="a"/> comes first.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        Path(a, PathA);
        Path(b, PathB);
        var n = Math.Min(PathA.Count, PathB.Count);
        for (var i = 0; i < n; i++)
        {
            if (PathA[i] != PathB[i])
            {
                return PathA[i].CompareTo(PathB[i]);
            }
        }

        return PathA.Count.CompareTo(PathB.Count);
    }

    private static void Path(Transform t, List<int> path)
    {
        path.Clear();
        for (Transform? x = t; x != null; x = x.parent)
        {
            path.Add(x.GetSiblingIndex());
        }

        path.Reverse();
    }
}
