using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>The component on the root of a map template.</summary>
public sealed class Level : Component
{
    public string identifier = string.Empty;
    public bool tutorial;
    public bool daily;
    public bool zen;
    public bool showDoorReminder;
    public int dailySeed;

    /// <summary>The targets in their fixed order (bar cells, saved flags, next-target search).</summary>
    public List<Target> targets = new();

    public int nextLevelUnlock;
    public Sprite? background;
    public Sprite[] backgroundChunks = Array.Empty<Sprite>();
    public Transform? backgroundStaticCharacterContainer;
    public Transform? backgroundBackgroundContainer;
    public Transform? staticCharacterContainer;
    public Transform? targetContainer;
    public Transform? backgroundForegroundContainer;
    public Transform? targetBlockerContainer;
    public Sprite? targetBlocker;
    public Transform? aboveBlocker;
    public Color backgroundColor = Color.white;
    public Material? backgroundMaterial;

    // typed loosely until the daily and zen builders and the notebook exist
    public Component? levelBuilder;
    public Component? zenLevelBuilder;
    public Dictionary<TargetCategory, TargetCategoryData> categories = new();
    public Template? categoryMenuTemplate;
    public Component? categoryNotebook;
}
