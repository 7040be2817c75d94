/*
 * Turns a prepared level into a list of pokeable things and answers which one lies under a map
 * point. Build gathers the level's targets first, then the other pictures on the character and
 * default layers, sorts them front first and hands a few of them special gags. Pick then walks
 * that order and returns the first thing whose drawn texels are hit, so its answer depends on the
 * sort. Shows and voices come from the reaction catalog, with a stable hash of the names deciding
 * where there is a choice.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Reactions;

/// <summary>
/// The characters and props of one map, front to back, and which of them is drawn under a map point. A poke
/// in the empty corner of a picture's box falls through to whatever is drawn behind it.
/// </summary>
public sealed class MapPicker
{
    private readonly ShapeMasks _masks;
    private Pickable[] _items = Array.Empty<Pickable>();

    public MapPicker(ShapeMasks masks) => _masks = masks;

    public IReadOnlyList<Pickable> items => _items;

    /// <summary>Collects what a map draws, skipping ground, foreground, doors and the blocker layers.</summary>
    public void Build(Level level, IReadOnlyDictionary<string, string> species)
    {
        var list = new List<Pickable>();
        // Remembers the stills taken as targets, so the sweep over the level's renderers below
        // does not list them a second time.
        var targetStills = new HashSet<SpriteRenderer>();
        foreach (var target in level.targets)
        {
            if (target == null || target.spriteRenderer?.sprite == null)
            {
                continue;
            }

            var still = target.spriteRenderer;
            targetStills.Add(still);
            // A sorting group, where there is one, decides the depth in place of the still's own
            // layer and order.
            var group = target.sortingGroup;
            var moved = target.renderer?.transform ?? still.transform;
            list.Add(Character(still, moved, target, group?.sortingLayerValue ?? still.sortingLayerValue, group?.sortingOrder ?? still.sortingOrder, species));
        }

        foreach (var r in level.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (r.sprite == null || targetStills.Contains(r) || r.GetComponentInParent<Target>() != null || r.GetComponentInParent<TargetDoor>() != null)
            {
                continue;
            }

            var layer = r.sortingLayerName;
            if (layer == "Characters")
            {
                list.Add(Character(r, r.transform, null, r.sortingLayerValue, r.sortingOrder, species));
            }
            else if (layer == SortingLayers.DefaultName && !ReferenceEquals(r.sprite, level.background) && r.sceneObject != level.sceneObject)
            {
                // A name such as "barrel_2" gives the kind "barrel", hence a rattle with its own
                // sound; a kind the catalog does not know wobbles with rustling leaves.
                var kind = KindOf(r.sprite.name);
                var (show, sound) = ReactionCatalog.PropShow(kind);
                list.Add(new Pickable(r, r.transform, null)
                {
                    design = kind,
                    reaction = show,
                    sound = ReactionCatalog.PropSound(sound),
                    sortLayer = r.sortingLayerValue,
                    sortOrder = r.sortingOrder,
                    mask = _masks.For(r.sprite),
                });
            }
        }

        // front first: later layers, then higher orders, then later in the hierarchy
        var index = new Dictionary<Pickable, int>();
        // List.Sort is not stable, so the gathering position serves as the last tie-break. Targets
        // were gathered first, so at equal layer and order they end up behind the other things.
        for (var i = 0; i < list.Count; i++)
        {
            index[list[i]] = i;
        }

        list.Sort((a, b) => a.sortLayer != b.sortLayer ? b.sortLayer.CompareTo(a.sortLayer)
            : a.sortOrder != b.sortOrder ? b.sortOrder.CompareTo(a.sortOrder)
            : index[b].CompareTo(index[a]));
        _items = list.ToArray();
        // Runs after the sort because it reads the finished list: the limited gags go to the
        // front-most props that qualify.
        PlaceGags();
    }

    /// <summary>The front-most thing drawn at the map point, or null.</summary>
    public Pickable? Pick(Vector2 mapPoint)
    {
        var items = _items;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // For a target, its own scene object decides whether it can be poked, not the one
            // holding the still. This is checked at each poke, so things hidden after Build stop
            // answering.
            if (item.shape.sprite == null || !(item.target?.sceneObject ?? item.shape.sceneObject).activeInHierarchy)
            {
                continue;
            }

            if (item.Hits(mapPoint))
            {
                return item;
            }
        }

        return null;
    }

    public void Clear() => _items = Array.Empty<Pickable>();

    private Pickable Character(SpriteRenderer shape, Transform moved, Target? target, int layer, int order, IReadOnlyDictionary<string, string> species)
    {
        var design = DesignOf(shape.sprite!);
        var key = AtlasDir(shape.sprite!) + "/" + design;
        // A look missing from the species table gets a species by hash, which gives it the same
        // voice and choice of shows on each run.
        var kind = species.TryGetValue(key, out var s) ? s : ReactionCatalog.Species[Stable(design) % ReactionCatalog.Species.Length];
        // A target gets the squash whatever its species, since that show leaves its position
        // alone. For others the hash of folder and design picks one entry. A species name outside
        // the catalog falls back to voice 0.
        var shows = ReactionCatalog.ShowsOf(kind);
        return new Pickable(shape, moved, target)
        {
            isCharacter = true,
            design = design,
            reaction = target != null ? ReactionKind.Squash : shows[Stable(key) % shows.Length],
            sound = Math.Max(0, Array.IndexOf(ReactionCatalog.Species, kind)),
            sortLayer = layer,
            sortOrder = order,
            mask = _masks.For(shape.sprite!),
        };
    }

    // A few gags per map: characters standing just in front of a barrel or a stall duck behind it, and
    // some water lets a fish jump.
    private void PlaceGags()
    {
        const int MaxHiders = 3;
        const int MaxFish = 2;
        var hiders = 0;
        var fish = 0;
        foreach (var prop in _items)
        {
            if (prop.isCharacter)
            {
                continue;
            }

            if (fish < MaxFish && prop.reaction == ReactionKind.Splash && ReactionCatalog.IsWater(prop.design))
            {
                // Show and sound change together, so the poke plays the plop instead of the prop's
                // own splash or bucket.
                prop.reaction = ReactionKind.FishJump;
                prop.sound = ReactionCatalog.PropSound("fish_plop");
                fish++;
            }

            if (hiders >= MaxHiders || !ReactionCatalog.IsHidingPlace(prop.design))
            {
                continue;
            }

            var at = prop.shape.transform.position;
            foreach (var c in _items)
            {
                // Targets are left out because hiding moves a thing from its spot, and a character
                // already hiding is not counted twice.
                if (!c.isCharacter || c.target != null || c.reaction == ReactionKind.Hide)
                {
                    continue;
                }

                var p = c.shape.transform.position;
                // Near means less than 0.9 units apart on both axes: offsets of 0.8 and 0.5
                // qualify, 0.8 and 1.0 do not. The break gives one prop at most one hider.
                if (MathF.Abs(p.X - at.X) < 0.9f && MathF.Abs(p.Y - at.Y) < 0.9f)
                {
                    c.reaction = ReactionKind.Hide;
                    hiders++;
                    break;
                }
            }
        }
    }

    /// <summary>"d067_still" → "d067"; "barrel_2" → "barrel".</summary>
    public static string DesignOf(Sprite sprite)
    {
        var name = sprite.name;
        var cut = name.IndexOf('_');
        return cut > 0 ? name[..cut] : name;
    }

    public static string KindOf(string spriteName)
    {
        // Cuts at the last underscore, then drops trailing digits and underscores: "stall2_1"
        // becomes "stall2", then "stall".
        var cut = spriteName.LastIndexOf('_');
        var head = cut > 0 ? spriteName[..cut] : spriteName;
        return head.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '_');
    }

    private static string AtlasDir(Sprite sprite)
    {
        var path = sprite.atlas?.path ?? sprite.texture.name;
        var cut = path.LastIndexOf('/');
        return cut > 0 ? path[..cut] : path;
    }

    // FNV-1a, so a look picks the same show on every run and machine
    private static int Stable(string s)
    {
        var h = 2166136261u;
        foreach (var c in s)
        {
            h = (h ^ c) * 16777619u;
        }

        // Clearing the top bit keeps the result from being negative, so the remainder taken by
        // callers is a valid array index.
        return (int)(h & 0x7fffffff);
    }
}
