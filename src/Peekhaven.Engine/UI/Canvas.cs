/*
 * Lays out, draws and hit-tests a tree of interface objects. Enabling a canvas registers it with
 * the render pipeline; DrawOverlay then settles the layout, resets the shared clip box and walks
 * the hierarchy with DrawNode. Unmasked graphics are queued rather than drawn at once, and
 * FlushPending reorders them to batch by texture and material. The clip box and queue are static,
 * so one canvas must finish drawing before another begins, and every mask or scissor change must
 * flush the queue first. Raycast walks the tree in the same order and reverses the result.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Root of an interface tree, drawn over every camera. Its rect covers the screen in interface units
/// (screen pixels divided by the scale), y up, origin bottom-left; world space under it is screen pixels.
/// Children draw in hierarchy order: later siblings on top.
/// </summary>
public class Canvas : Component, IOverlayRenderer
{
    private static readonly List<Canvas> Active = new();
    /// <summary>
    /// Graphics queued since the last flush, shared by all canvases; DrawOverlay leaves it empty.
    /// </summary>
    private static readonly List<DrawItem> Pending = new();
    private static readonly Comparison<DrawItem> ByBatch = CompareForBatch;

    // What can still show: the screen, narrowed by every rect mask on the way down. Graphics outside are skipped.
    private static Vector2 _clipMin;
    private static Vector2 _clipMax;
    private int _sortingOrder;
    [NonSerialized]
    private bool _registered;

    /// <summary>Canvases drawing now, in no particular order.</summary>
    public static IReadOnlyList<Canvas> activeCanvases => Active;

    /// <summary>Screen size in pixels; the window's framebuffer unless a test sets it.</summary>
    public static Vector2 screenSize
    {
        get
        {
            if (screenSizeOverride is { } s)
            {
                return s;
            }

            return new Vector2(Screen.width, Screen.height);
        }
    }

    public static Vector2? screenSizeOverride { get; set; }

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
            {
                return;
            }

            _sortingOrder = value;
            // Registers again under the new overlayOrder. A canvas that is not registered just
            // stores the value, and OnEnable adds it with that order later.
            if (_registered)
            {
                RenderPipeline.RemoveOverlay(this);
                RenderPipeline.AddOverlay(this);
            }
        }
    }

    /// <summary>Used when there is no <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>
    /// A canvas nested under another neither lays itself out nor draws on its own; the root's walk
    /// reaches its graphics as ordinary children.
    /// </summary>
    public bool isRootCanvas => transform.parent == null || transform.parent.sceneObject.GetComponentInParent<Canvas>() == null;

    int IOverlayRenderer.overlayOrder => 1000 + _sortingOrder;

    /// <summary>Lays out the roots of every canvas for the current screen (before ray casts and drawing).</summary>
    public static void UpdateAllCanvases()
    {
        for (var i = 0; i < Active.Count; i++)
        {
            Active[i].UpdateLayout();
        }

        LayoutRebuilder.RebuildAll();
    }

    /// <summary>Scale in pixels per interface unit.</summary>
    public float currentScale
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            // An enabled scaler wins over scaleFactor. A scaleFactor of zero or less counts as 1,
            // because UpdateLayout divides by the result.
            return scaler != null && scaler.enabled ? scaler.ComputeScale(screenSize) : (scaleFactor > 0f ? scaleFactor : 1f);
        }
    }

    public void UpdateLayout()
    {
        var rt = rectTransform;
        if (rt == null || !isRootCanvas)
        {
            return;
        }

        var scale = currentScale;
        // On a 1920 by 1080 screen at scale 1.5 the rect becomes 1280 by 720 units, and the local
        // scale of 1.5 brings it back to screen pixels. Pivot, anchors and position are held at
        // zero so the rect starts bottom-left and sizeDelta is its whole size. Each property is
        // written only when it differs.
        var size = screenSize / scale;
        if (rt.pivot != Vector2.Zero)
        {
            rt.pivot = Vector2.Zero;
        }

        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
        }

        if (rt.anchoredPosition != Vector2.Zero)
        {
            rt.anchoredPosition = Vector2.Zero;
        }

        if (rt.sizeDelta != size)
        {
            rt.sizeDelta = size;
        }

        var s = new Vector3(scale, scale, 1f);
        if (rt.localScale != s)
        {
            rt.localScale = s;
        }

        if (rt.localRotation != 0f)
        {
            rt.localRotation = 0f;
        }
    }

    /// <summary>Graphics under <paramref name="screenPoint"/> that take pointers, top-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        if (rectTransform == null)
        {
            return;
        }

        RaycastNode(transform, screenPoint, true, results);
        // The walk collects hits in drawing order, parents before children and earlier siblings
        // first, so reversing puts the top-most first.
        results.Reverse();
    }

    void IOverlayRenderer.DrawOverlay(DrawBatch batch)
    {
        if (!isRootCanvas || rectTransform == null)
        {
            return;
        }

        // Layout has to be settled before the walk, which reads mask boxes and graphic bounds in
        // screen pixels.
        UpdateLayout();
        LayoutRebuilder.RebuildAll();
        _clipMin = Vector2.Zero;
        _clipMax = screenSize;
        // Unscaled time lets tints keep fading while the time scale is 0.
        DrawNode(transform, 1f, batch, Time.unscaledDeltaTime);
        // Draws what was queued after the last mask or scissor change; without it those graphics
        // would be missing.
        FlushPending(batch);
    }

    protected override void Awake()
    {
        if (rectTransform == null)
        {
            Log.Warning($"Canvas on \"{name}\" needs a rect transform; nothing will draw");
        }
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        RenderPipeline.AddOverlay(this);
        _registered = true;
        InputModule.Install();
        RenderSystem.EnsureInstalled();
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        RenderPipeline.RemoveOverlay(this);
        _registered = false;
    }

    internal static void ResetAll()
    {
        Active.Clear();
        Pending.Clear();
    }

    /// <summary>
    /// Draws a node, then its children, passing the combined alpha down: a group at 0.5 inside
    /// another at 0.5 gives 0.25, unless the inner one ignores its parents.
    /// </summary>
    private static void DrawNode(Transform t, float alpha, DrawBatch batch, float dt)
    {
        var obj = t.sceneObject;
        if (!obj.activeSelf)
        {
            return;
        }

        var group = obj.GetComponent<FadeGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }

        // Ends the whole branch, so nothing below it is drawn or has its tint advanced.
        if (alpha <= 0f)
        {
            return;
        }

        var rectMask = obj.GetComponent<RectMask>();
        var clip = rectMask != null && rectMask.enabled;
        var outerMin = _clipMin;
        var outerMax = _clipMax;
        if (clip)
        {
            // Graphics already queued belong outside this mask, so they must be drawn before the
            // scissor narrows.
            FlushPending(batch);
            var (x, y, w, h) = rectMask!.GetScreenBox();
            batch.PushScissor(x, y, w, h);
            // Intersects with the outer box, so nested masks can only narrow it: 0 to 800 with a
            // mask from 600 to 1000 leaves 600 to 800.
            _clipMin = Vector2.Max(_clipMin, new Vector2(x, y));
            _clipMax = Vector2.Min(_clipMax, new Vector2(x + w, y + h));
        }

        var graphic = obj.GetComponent<Graphic>();
        var live = graphic != null && graphic.enabled;
        if (live)
        {
            // Advances before culling, so a graphic outside the clip box still finishes its fade.
            graphic!.AdvanceTint(dt);
        }

        var shape = obj.GetComponent<ShapeMask>();
        var masked = shape != null && shape.enabled && live;
        if (masked)
        {
            // The order matters: flush what lies beneath, write the shape, then switch to masked
            // content. The shape is drawn at full alpha so that fading the group does not alter
            // the mask, and it is drawn again at the real alpha only if it should be seen.
            FlushPending(batch);
            batch.BeginMask();
            graphic!.Draw(batch, 1f);
            batch.BeginMaskedContent();
            if (shape!.showMaskGraphic)
            {
                graphic.Draw(batch, alpha);
            }
        }
        else if (live)
        {
            Queue(graphic!, alpha);
        }

        for (var i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i), alpha, batch, dt);
        }

        if (masked)
        {
            // The last children may still be queued and must be drawn while the mask holds. It is
            // closed before the scissor, the reverse of the order they were opened in.
            FlushPending(batch);
            batch.EndMask();
        }

        if (clip)
        {
            FlushPending(batch);
            batch.PopScissor();
            _clipMin = outerMin;
            _clipMax = outerMax;
        }
    }

    private static void Queue(Graphic graphic, float alpha)
    {
        // Graphics without bounds, or that merely touch the edge of the clip box, are skipped.
        if (!graphic.TryGetScreenBounds(out var min, out var max)
            || max.X <= _clipMin.X || min.X >= _clipMax.X || max.Y <= _clipMin.Y || min.Y >= _clipMax.Y)
        {
            return;
        }

        Pending.Add(new DrawItem { graphic = graphic, alpha = alpha, min = min, max = max, texture = graphic.mainTexture, material = graphic.material, index = Pending.Count });
    }

    /// <summary>
    /// Draws the queued graphics so that ones sharing a texture and material go out together. Each graphic gets a
    /// depth: one above the deepest earlier graphic it overlaps (the same depth when that one draws with the same
    /// texture and material). Drawing by depth keeps every overlap in hierarchy order.
    /// </summary>
    private static void FlushPending(DrawBatch batch)
    {
        var n = Pending.Count;
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var item = Pending[i];
            var depth = 0;
            // The group is the index of the first queued item with the same texture and material.
            // It starts as the item's own index and is taken from the first match, whose group
            // already points there.
            var group = i;
            for (var j = 0; j < i; j++)
            {
                var other = Pending[j];
                var same = ReferenceEquals(other.texture, item.texture) && ReferenceEquals(other.material, item.material);
                if (same && group == i)
                {
                    group = other.group;
                }

                if (other.max.X > item.min.X && other.min.X < item.max.X && other.max.Y > item.min.Y && other.min.Y < item.max.Y)
                {
                    // Say A and C share a texture and B, with another, overlaps A. If C touches
                    // neither, the depths are 0, 1, 0 and the order is A, C, B, batching A with C.
                    // If C overlaps B it gets depth 2 and stays last.
                    depth = Math.Max(depth, other.depth + (same ? 0 : 1));
                }
            }

            item.depth = depth;
            item.group = group;
            // DrawItem is a struct, so the changed copy must be stored back for later items to see
            // its depth and group.
            Pending[i] = item;
        }

        Pending.Sort(ByBatch);
        for (var i = 0; i < n; i++)
        {
            Pending[i].graphic.Draw(batch, Pending[i].alpha);
        }

        Pending.Clear();
    }

    private static int CompareForBatch(DrawItem a, DrawItem b)
    {
        if (a.depth != b.depth)
        {
            return a.depth.CompareTo(b.depth);
        }

        // List.Sort is not stable, so the queue index settles ties and keeps hierarchy order
        // within a batch.
        return a.group != b.group ? a.group.CompareTo(b.group) : a.index.CompareTo(b.index);
    }

    private struct DrawItem
    {
        public Graphic graphic;
        public float alpha;
        public Vector2 min;
        public Vector2 max;
        public Texture texture;
        public Material? material;
        public int index;
        public int depth;
        public int group;
    }

    /// <summary>
    /// Visits nodes in DrawNode's order so that hits line up with what is drawn on top. A point
    /// outside an enabled mask drops the whole branch, the masking node included.
    /// </summary>
    private static void RaycastNode(Transform t, Vector2 p, bool blocks, List<Graphic> hits)
    {
        var obj = t.sceneObject;
        if (!obj.activeSelf)
        {
            return;
        }

        var group = obj.GetComponent<FadeGroup>();
        if (group != null && group.enabled)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        var rectMask = obj.GetComponent<RectMask>();
        if (rectMask != null && rectMask.enabled && !rectMask.Contains(p))
        {
            return;
        }

        var shape = obj.GetComponent<ShapeMask>();
        if (shape != null && shape.enabled && !shape.Contains(p))
        {
            return;
        }

        var graphic = obj.GetComponent<Graphic>();
        // When blocks is false only this graphic is passed over; the children are still visited,
        // since a group below may ignore its parents and take pointers again.
        if (blocks && graphic != null && graphic.enabled && graphic.raycastTarget && graphic.Raycast(p))
        {
            hits.Add(graphic);
        }

        for (var i = 0; i < t.childCount; i++)
        {
            RaycastNode(t.GetChild(i), p, blocks, hits);
        }
    }
}
