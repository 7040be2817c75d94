/*
 * Holds static registries of world renderables and overlay passes, and turns them into ordered
 * draw calls. DrawWorld and GetDrawOrder share one path: CollectVisible fills the scratch entries,
 * SortVisible orders their indices, the caller walks that order, and ForgetVisible drops the
 * references. Both use the same scratch arrays, so one pass must finish before another starts.
 * Overlays take a separate route through DrawOverlays, which re-sorts them only after an addition.
 */
namespace Peekhaven.Engine.Rendering;

/// <summary>
/// The world renderables and overlay passes of the running game, and the code that culls, sorts and
/// draws them for a camera view. Nothing here allocates per frame once the lists have grown.
/// </summary>
public static class RenderPipeline
{
    private const int MaxGroupDepth = 3;

    /// <summary>
    /// Slots maps each renderable to its index in this list, so the two must change together. Slots
    /// compares by reference, so two distinct objects that call themselves equal still register
    /// separately.
    /// </summary>
    private static readonly List<Registered> Renderables = new();
    private static readonly Dictionary<IWorldRenderable, int> Slots = new(ReferenceEqualityComparer.Instance);
    private static readonly List<IOverlayRenderer> Overlays = new();
    /// <summary>
    /// Cached once so that sorting creates no delegate per call. It reads _entries when invoked, so
    /// it sees the new array after a resize.
    /// </summary>
    private static readonly Comparison<int> CompareByIndex = CompareEntries;
    /// <summary>
    /// Scratch space for one pass: only the first count entries are meaningful, and _order holds
    /// indices into them. CollectVisible keeps both arrays the same length.
    /// </summary>
    private static SortEntry[] _entries = new SortEntry[256];
    private static int[] _order = new int[256];
    private static int _nextSortingId = 1;
    private static bool _overlaysDirty;

    public static int renderableCount => Renderables.Count;

    public static int NextSortingId() => _nextSortingId++;

    /// <summary>
    /// Registering again is a no-op, so the renderable keeps its first id and its place among ties.
    /// </summary>
    public static void Register(IWorldRenderable renderable)
    {
        if (Slots.ContainsKey(renderable))
        {
            return;
        }

        Slots[renderable] = Renderables.Count;
        Renderables.Add(new Registered(renderable, NextSortingId()));
    }

    public static void Unregister(IWorldRenderable renderable)
    {
        if (!Slots.Remove(renderable, out var slot))
        {
            return;
        }

        // Swap-remove; order among equals comes from the id kept with each entry, not the list position.
        var last = Renderables.Count - 1;
        if (slot != last)
        {
            var moved = Renderables[last];
            Renderables[slot] = moved;
            // The moved entry's slot must follow it. With four entries, removing slot 1 moves
            // entry 3 there, and its map value changes from 3 to 1.
            Slots[moved.renderable] = slot;
        }

        Renderables.RemoveAt(last);
    }

    public static void AddOverlay(IOverlayRenderer overlay)
    {
        if (!Overlays.Contains(overlay))
        {
            Overlays.Add(overlay);
            _overlaysDirty = true;
        }
    }

    /// <summary>
    /// Removal keeps the relative order of the rest, so no new sort is needed.
    /// </summary>
    public static void RemoveOverlay(IOverlayRenderer overlay) => Overlays.Remove(overlay);

    /// <summary>Forgets every renderable and overlay (engine reset).</summary>
    public static void Reset()
    {
        Renderables.Clear();
        Slots.Clear();
        Overlays.Clear();
        // The scratch array is emptied too, so it cannot keep forgotten renderables alive.
        Array.Clear(_entries);
        _nextSortingId = 1;
    }

    /// <summary>Draws the world for one view: cull by layer mask and box, sort, draw.</summary>
    public static void DrawWorld(in CameraView view, DrawBatch batch)
    {
        var box = view.worldBox;
        batch.Begin(view.target, view.viewportX, view.viewportY, view.viewportWidth, view.viewportHeight,
            box.min.X, box.max.X, box.min.Y, box.max.Y);
        if (view.clear)
        {
            batch.Clear(view.backgroundColor);
        }

        var count = CollectVisible(view.cullingMask, box, Graphics.current);
        SortVisible(count);
        for (var i = 0; i < count; i++)
        {
            _entries[_order[i]].renderable!.Draw(batch);
        }

        ForgetVisible(count);
        batch.End();
    }

    /// <summary>Draws every overlay pass over the whole window.</summary>
    public static void DrawOverlays(DrawBatch batch)
    {
        if (Overlays.Count == 0)
        {
            return;
        }

        // overlayOrder is read only here, so changing it on an overlay already sorted takes effect
        // after the next AddOverlay of a new one.
        if (_overlaysDirty)
        {
            // Insertion sort: stable, allocation-free, and the list is short.
            for (var i = 1; i < Overlays.Count; i++)
            {
                var item = Overlays[i];
                var j = i - 1;
                // The strict comparison leaves overlays of equal order in the sequence they were
                // added.
                while (j >= 0 && Overlays[j].overlayOrder > item.overlayOrder)
                {
                    Overlays[j + 1] = Overlays[j];
                    j--;
                }

                Overlays[j + 1] = item;
            }

            _overlaysDirty = false;
        }

        batch.BeginScreen();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].DrawOverlay(batch);
        }

        batch.End();
    }

    /// <summary>The renderables a view would draw, in draw order (tests and tools).</summary>
    public static List<IWorldRenderable> GetDrawOrder(in CameraView view)
    {
        // Passing null for the stats keeps this query out of the drawn and culled counters.
        var count = CollectVisible(view.cullingMask, view.worldBox, null);
        SortVisible(count);
        var result = new List<IWorldRenderable>(count);
        for (var i = 0; i < count; i++)
        {
            result.Add(_entries[_order[i]].renderable!);
        }

        ForgetVisible(count);
        return result;
    }

    private static int CollectVisible(int cullingMask, in Bounds2D box, RenderStats? stats)
    {
        // Grows before the loop, to room for every renderable, so the loop needs no capacity
        // check. With 256 slots and 300 renderables the new length is 512.
        if (_entries.Length < Renderables.Count)
        {
            Array.Resize(ref _entries, Math.Max(Renderables.Count, _entries.Length * 2));
            Array.Resize(ref _order, _entries.Length);
        }

        var count = 0;
        for (var i = 0; i < Renderables.Count; i++)
        {
            var (r, id) = Renderables[i];
            // The layer picks one bit of the mask, wrapped to 0-31, so layer 33 tests bit 1.
            // Renderables rejected here are not counted as culled.
            if (!r.isVisible || (cullingMask & (1 << (r.renderLayer & 31))) == 0)
            {
                continue;
            }

            // A renderable that reports no bounds skips the box test and is drawn.
            if (r.TryGetWorldBounds(out var bounds) && !bounds.Overlaps(box))
            {
                if (stats != null)
                {
                    stats.culled++;
                }

                continue;
            }

            ref var e = ref _entries[count++];
            e.renderable = r;
            FillKeys(ref e, r, id);
            if (stats != null)
            {
                stats.drawn++;
            }
        }

        return count;
    }

    // Sorts indices, not the wide entries, so a comparison reads the keys in place.
    private static void SortVisible(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _order[i] = i;
        }

        // This sort is not stable; the ids in the keys are what settle ties.
        _order.AsSpan(0, count).Sort(CompareByIndex);
    }

    /// <summary>
    /// Runs after the caller has finished with the entries, so the scratch array does not keep a
    /// later unregistered renderable alive.
    /// </summary>
    private static void ForgetVisible(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _entries[i].renderable = null;
        }
    }

    /// <summary>
    /// Compares from the outermost level inwards. Members of one group tie on that group's key and
    /// are decided by the next level, while an ungrouped renderable competes with the whole group
    /// through its own key. For one group against none, level 0 compares group key with own key.
    /// </summary>
    private static int CompareEntries(int x, int y)
    {
        ref var a = ref _entries[x];
        ref var b = ref _entries[y];
        var n = Math.Max(a.levels, b.levels);
        for (var level = 0; level < n; level++)
        {
            // A shorter chain repeats its own key at the remaining levels.
            var c = a.Key(level < a.levels - 1 ? level : 3).CompareTo(b.Key(level < b.levels - 1 ? level : 3));
            if (c != 0)
            {
                return c;
            }
        }

        return 0;
    }

    private static void FillKeys(ref SortEntry e, IWorldRenderable r, int id)
    {
        // Keys run from the outermost sorting group down to the renderable itself.
        Span<SortKey> groups = stackalloc SortKey[MaxGroupDepth];
        var n = 0;
        for (var g = r.sortingGroup; g != null; g = g.parentGroup)
        {
            if (n < MaxGroupDepth)
            {
                groups[n++] = new SortKey(g.sortingLayerValue, g.sortingOrder, g.sortingDepth, g.sortingId);
            }
            else
            {
                // Deeper than we track: keep the outermost ones, which decide the most.
                groups[1..].CopyTo(groups);
                groups[MaxGroupDepth - 1] = new SortKey(g.sortingLayerValue, g.sortingOrder, g.sortingDepth, g.sortingId);
            }
        }

        // Counts the tracked groups plus the renderable itself, so it ranges from 1 to 4.
        e.levels = n + 1;
        var self = new SortKey(r.sortingLayerValue, r.sortingOrder, r.sortingDepth, id);
        // Reverses the buffer so k0 is outermost. With two groups, k0 is the outer, k1 the inner,
        // and k2 and k3 are the renderable's own key.
        e.k0 = n > 0 ? groups[n - 1] : self;
        e.k1 = n > 1 ? groups[n - 2] : self;
        e.k2 = n > 2 ? groups[n - 3] : self;
        e.k3 = self;
    }

    private readonly record struct Registered(IWorldRenderable renderable, int id);

    private readonly struct SortKey
    {
        public readonly int layer;
        public readonly int order;
        public readonly float depth;
        public readonly int id;

        public SortKey(int layer, int order, float depth, int id)
        {
            this.layer = layer;
            this.order = order;
            this.depth = depth;
            this.id = id;
        }

        /// <summary>
        /// Lower layer, then lower order, is drawn first. Direct comparison avoids the overflow
        /// that subtracting ints could cause.
        /// </summary>
        public int CompareTo(in SortKey other)
        {
            if (layer != other.layer)
            {
                return layer < other.layer ? -1 : 1;
            }

            if (order != other.order)
            {
                return order < other.order ? -1 : 1;
            }

            if (depth != other.depth)
            {
                // Depth runs the other way: depth 10 is drawn before depth 2, which then lands on
                // top.
                return depth > other.depth ? -1 : 1;
            }

            return id.CompareTo(other.id);
        }
    }

    private struct SortEntry
    {
        public IWorldRenderable? renderable;
        public int levels;
        public SortKey k0;
        public SortKey k1;
        public SortKey k2;
        public SortKey k3;

        public readonly SortKey Key(int level) => level switch
        {
            0 => k0,
            1 => k1,
            2 => k2,
            _ => k3,
        };
    }
}
