using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>
/// One mark on a notebook page: the target as a dim silhouette until it is found, then in colour with its
/// own figure animating over the picture.
/// </summary>
public sealed class CategoryNotebookTarget : Component
{
    public const string PlayAnimation = "play";

    public TargetCategory? category;

    /// <summary>Index of the target in its level (into the level entry's found flags).</summary>
    public int targetIndex;

    /// <summary>The target's own skeleton, shown and looping while found; may be absent (the colour picture stands alone).</summary>
    public SkeletonGraphic? animator;

    /// <summary>The picture that carries the two looks.</summary>
    public Image? look;

    [Serialized]
    private Sprite? _foundSprite;

    [Serialized]
    private Sprite? _missingSprite;

    private bool _isFound;

    public bool isFound
    {
        get => _isFound;
        set
        {
            _isFound = value;
            ApplyLook();
        }
    }

    public Sprite? foundSprite
    {
        get => _foundSprite;
        set => _foundSprite = value;
    }

    public Sprite? missingSprite
    {
        get => _missingSprite;
        set => _missingSprite = value;
    }

    /// <summary>The found flag of this mark's target in the save record: false with no entry or past its flags.</summary>
    public static bool SavedFound(string? levelIdentifier, int targetIndex)
    {
        if (string.IsNullOrEmpty(levelIdentifier) || targetIndex < 0)
        {
            return false;
        }

        var flags = PlayRecord.current.LevelDataForIdentifier(levelIdentifier)?.targetsFound;
        return flags != null && targetIndex < flags.Length && flags[targetIndex];
    }

    protected override void Start()
    {
        // A find marked this run before the mark's first frame stays marked.
        isFound = _isFound || SavedFound(category?.levelIdentifier, targetIndex);
    }

    private void ApplyLook()
    {
        if (look != null)
        {
            var sprite = _isFound ? _foundSprite : _missingSprite;
            if (sprite != null)
            {
                look.sprite = sprite;
            }
        }

        // A mark in a closed notebook (the game marks finds while it is hidden) starts its figure when it is shown,
        // so a find builds no skeleton.
        if (animator == null || !sceneObject.activeInHierarchy)
        {
            return;
        }

        if (_isFound && animator.Play(0, PlayAnimation, true))
        {
            animator.sceneObject.SetActive(true);
            if (look != null)
            {
                look.enabled = false;
            }

            return;
        }

        animator.ClearTracks();
        animator.sceneObject.SetActive(false);
        if (look != null)
        {
            look.enabled = true;
        }
    }

    protected override void OnEnable() => ApplyLook();
}
