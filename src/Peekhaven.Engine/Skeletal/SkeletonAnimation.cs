using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// Draws a posed skeleton with an animation state. Skeleton pixels are drawn at 100 per unit under the
/// object's transform. Time follows the game's scaled time times <see cref="timeScale"/>; 0 pauses.
/// </summary>
public sealed class SkeletonAnimation : Component, IWorldRenderable
{
    public const float PixelsPerUnit = 100f;

    public SkeletonData? skeletonData;

    /// <summary>Played on track 0 when the component starts, if <see cref="playOnStart"/>.</summary>
    public string animationName = "play";

    public bool loop = true;

    public float timeScale = 1f;

    public Color color = Color.white;

    public bool flipX;

    public string sortingLayerName = SortingLayers.DefaultName;

    public int sortingOrder;

    public bool playOnStart = true;

    // Runtime state: a copy builds its own from skeletonData instead of sharing the original's.
    [NonSerialized]
    private SkeletonData? _builtFrom;
    [NonSerialized]
    private string? _layerNameCached;
    [NonSerialized]
    private int _layerValue;
    [NonSerialized]
    private SortingGroup? _group;

    [NonSerialized]
    private int _groupVersion = -1;

    [NonSerialized]
    private int _groupStructure = -1;

    /// <summary>The posed instance; null until there is skeleton data.</summary>
    public Skeleton? skeleton
    {
        get
        {
            EnsureBuilt();
            return _skeleton;
        }
    }

    /// <summary>The tracks; null until there is skeleton data.</summary>
    public AnimationState? state
    {
        get
        {
            EnsureBuilt();
            return _state;
        }
    }

    [NonSerialized]
    private Skeleton? _skeleton;
    [NonSerialized]
    private AnimationState? _state;

    public int renderLayer => sceneObject.layer;

    public int sortingLayerValue
    {
        get
        {
            if (!ReferenceEquals(_layerNameCached, sortingLayerName))
            {
                _layerNameCached = sortingLayerName;
                _layerValue = SortingLayers.ValueOf(sortingLayerName);
            }

            return _layerValue;
        }
    }

    int IWorldRenderable.sortingOrder => sortingOrder;

    public float sortingDepth => transform.position.Z;

    public ISortingGroup? sortingGroup
    {
        get
        {
            // Re-found only when this branch moved or groups came and went.
            var v = transform.version;
            if (v != _groupVersion || _groupStructure != SortingGroup.structureVersion)
            {
                _groupVersion = v;
                _groupStructure = SortingGroup.structureVersion;
                _group = SortingGroup.FindGroupAbove(transform);
            }

            return _group;
        }
    }

    public bool isVisible => isActiveAndEnabled && _skeleton != null;

    /// <summary>A slot's attachment as a still sprite placed under this object, lined up with the setup pose.</summary>
    public StillPicture? GetStillPicture(int slotIndex, string attachmentName)
        => skeletonData == null ? null : StillPicture.FromAttachment(skeletonData, slotIndex, attachmentName);

    /// <summary>Rebuilds the skeleton and state from <see cref="skeletonData"/> (after swapping it in code).</summary>
    public void Initialize()
    {
        _builtFrom = skeletonData;
        _skeleton = skeletonData == null ? null : new Skeleton(skeletonData);
        _state = skeletonData == null ? null : new AnimationState(skeletonData);
    }

    protected override void Awake() => SkeletalModule.Install();

    protected override void OnEnable() => RenderPipeline.Register(this);

    protected override void OnDisable() => RenderPipeline.Unregister(this);

    protected override void OnDestroy() => RenderPipeline.Unregister(this);

    protected override void Start()
    {
        EnsureBuilt();
        if (!playOnStart || _state == null || string.IsNullOrEmpty(animationName))
        {
            return;
        }

        if (_state.data.FindAnimation(animationName) == null)
        {
            Log.Warning($"{name}: skeleton \"{_state.data.name}\" has no animation \"{animationName}\"");
            return;
        }

        _state.Play(0, animationName, loop);
    }

    protected override void Update()
    {
        EnsureBuilt();
        _state?.Update(Time.deltaTime * timeScale);
    }

    protected override void LateUpdate()
    {
        if (_state != null && _skeleton != null)
        {
            _state.Apply(_skeleton);
        }
    }

    public bool TryGetWorldBounds(out Bounds2D bounds)
    {
        var data = skeletonData;
        if (data == null || data.width <= 0 || data.height <= 0)
        {
            bounds = default;
            return false;
        }

        // The box is loose on purpose: animated limbs may reach a little past it.
        var w = data.width / PixelsPerUnit;
        var h = data.height / PixelsPerUnit;
        var m = transform.localToWorldMatrix;
        bounds = Bounds2D.FromPoints(
            Point(m, new Vector2(-w, -h * 0.25f)),
            Point(m, new Vector2(-w, h * 1.25f)),
            Point(m, new Vector2(w, h * 1.25f)),
            Point(m, new Vector2(w, -h * 0.25f)));
        return true;
    }

    public void Draw(DrawBatch batch)
    {
        var sk = _skeleton;
        if (sk == null)
        {
            return;
        }

        var m = transform.localToWorldMatrix;
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        var slots = sk.data.slots;
        for (var s = 0; s < slots.Count; s++)
        {
            if (!sk.GetSlotQuad(s, pos, uv))
            {
                continue;
            }

            var texture = sk.GetAttachment(s)!.region!.texture;
            Color32 c = color * slots[s].color;
            for (var k = 0; k < 4; k++)
            {
                var p = pos[k] / PixelsPerUnit;
                if (flipX)
                {
                    p.X = -p.X;
                }

                pos[k] = Point(m, p);
            }

            // Mirroring flips the winding; the quad order stays bottom-left first either way for the batch.
            batch.DrawQuad(texture, null,
                new Vertex2D(pos[0], uv[0], c),
                new Vertex2D(pos[1], uv[1], c),
                new Vertex2D(pos[2], uv[2], c),
                new Vertex2D(pos[3], uv[3], c));
        }
    }

    private static Vector2 Point(in Matrix4x4 m, Vector2 p)
        => new((m.M11 * p.X) + (m.M21 * p.Y) + m.M41, (m.M12 * p.X) + (m.M22 * p.Y) + m.M42);

    private void EnsureBuilt()
    {
        if (!ReferenceEquals(_builtFrom, skeletonData))
        {
            Initialize();
        }
    }
}
