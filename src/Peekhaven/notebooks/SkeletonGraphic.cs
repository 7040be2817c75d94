using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Engine.UI;

namespace Peekhaven.Notebooks;

/// <summary>
/// A posed skeleton drawn as interface: the notebook's page turns and its animated marks. Skeleton pixels map
/// to interface units times <see cref="scale"/>, with the skeleton's origin at <see cref="origin"/> (a fraction
/// of the rect, from its bottom-left). The mesh is rebuilt only while a track plays.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonData? skeletonData;
    public float scale = 1f;
    public Vector2 origin = new(0.5f, 0f);
    public float timeScale = 1f;

    [NonSerialized]
    private SkeletonData? _builtFrom;
    [NonSerialized]
    private Skeleton? _skeleton;
    [NonSerialized]
    private AnimationState? _state;
    [NonSerialized]
    private bool _posed;
    [NonSerialized]
    private bool _wasPlaying;

    public Skeleton? skeleton
    {
        get
        {
            EnsureBuilt();
            return _skeleton;
        }
    }

    public AnimationState? state
    {
        get
        {
            EnsureBuilt();
            return _state;
        }
    }

    public override Texture mainTexture
    {
        get
        {
            var sk = skeleton;
            if (sk == null)
            {
                return Texture.white;
            }

            for (var s = 0; s < sk.data.slots.Count; s++)
            {
                if (sk.GetAttachment(s)?.region is { } region)
                {
                    return region.texture;
                }
            }

            return Texture.white;
        }
    }

    /// <summary>Whether any track has an entry that still moves the pose.</summary>
    public bool isPlaying
    {
        get
        {
            var st = state;
            if (st == null)
            {
                return false;
            }

            for (var t = 0; t < st.trackCount; t++)
            {
                if (st.GetCurrent(t) is { } e && (e.loop || !e.isComplete))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Plays an animation on a track when the skeleton has it; false (and nothing plays) otherwise.</summary>
    public bool Play(int track, string animationName, bool loop)
    {
        var st = state;
        if (st == null || st.data.FindAnimation(animationName) == null)
        {
            return false;
        }

        st.Play(track, animationName, loop);
        _posed = false;
        SetVerticesDirty();
        return true;
    }

    /// <summary>Stops every track and returns to the setup pose.</summary>
    public void ClearTracks()
    {
        _state?.ClearTracks();
        _skeleton?.SetToSetupPose();
        _skeleton?.UpdateWorldTransform();
        _posed = true;
        SetVerticesDirty();
    }

    protected override void Awake() => SkeletalModule.Install();

    protected override void Update()
    {
        EnsureBuilt();
        _state?.Update(Time.deltaTime * timeScale);
    }

    protected override void LateUpdate()
    {
        if (_state == null || _skeleton == null)
        {
            return;
        }

        // One more pose after a run ends, so its last frame is the one that stays.
        var playing = isPlaying;
        if (playing || _wasPlaying || !_posed)
        {
            _wasPlaying = playing;
            _state.Apply(_skeleton);
            _skeleton.UpdateWorldTransform();
            _posed = true;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var sk = skeleton;
        if (sk == null)
        {
            return;
        }

        if (!_posed)
        {
            sk.UpdateWorldTransform();
        }

        var rect = GetRect();
        var at = rect.min + (rect.size * origin);
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        var slots = sk.data.slots;
        for (var s = 0; s < slots.Count; s++)
        {
            if (!sk.GetSlotQuad(s, pos, uv))
            {
                continue;
            }

            Color32 c = color * slots[s].color;
            mesh.AddQuad(at + (pos[0] * scale), at + (pos[1] * scale), at + (pos[2] * scale), at + (pos[3] * scale), uv[0], uv[1], uv[2], uv[3], c);
        }
    }

    private void EnsureBuilt()
    {
        if (ReferenceEquals(_builtFrom, skeletonData))
        {
            return;
        }

        _builtFrom = skeletonData;
        _skeleton = skeletonData == null ? null : new Skeleton(skeletonData);
        _state = skeletonData == null ? null : new AnimationState(skeletonData);
        _posed = false;
        SetVerticesDirty();
    }
}
