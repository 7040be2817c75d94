/*
 * Turns a skeleton's JSON into a data object that Skeleton and SkeletonAnimation read from, and
 * keeps loaded ones in a static cache by resource path. Load checks the cache, reads the file and
 * hands Parse two callbacks, one that opens the atlas and one that finds regions in it. Parse maps
 * JSON errors to InvalidDataException around Read, which builds bones, slots, attachments and
 * animations in that order because each step looks up names from the ones before. Bone and slot
 * indices equal their list positions, and posing code uses them directly as array indices.
 */
using System.Globalization;
using System.Text.Json;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Skeletal;

/// <summary>A character's skeleton as read from X.skeleton.json: bones, slots, attachments and animations.</summary>
public sealed class SkeletonData
{
    /// <summary>
    /// Shared by every caller and thread, so it is touched only inside lock (Cache). Load hands out
    /// the same instance for a path each time it hits, so a change to that instance would show in
    /// every skeleton using it.
    /// </summary>
    private static readonly Dictionary<string, SkeletonData> Cache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, AnimationData> _animations;
    /// <summary>
    /// One dictionary per slot, at the slot's index, from attachment name to attachment. A slot
    /// without attachments has an empty dictionary, not null.
    /// </summary>
    private readonly Dictionary<string, AttachmentData>[] _attachments;

    /// <summary>
    /// Private, so instances come only from Read, which has already checked names, parents and
    /// indices. The arrays and dictionaries are kept as passed, not copied.
    /// </summary>
    private SkeletonData(string name, string? atlas, float width, float height, BoneData[] bones, SlotData[] slots,
        Dictionary<string, AttachmentData>[] attachments, Dictionary<string, AnimationData> animations)
    {
        this.name = name;
        atlasPath = atlas;
        this.width = width;
        this.height = height;
        this.bones = bones;
        this.slots = slots;
        _attachments = attachments;
        _animations = animations;
    }

    public string name { get; }

    public string? atlasPath { get; }

    /// <summary>Size of the character's box in skeleton pixels (its feet at the origin).</summary>
    public float width { get; }

    public float height { get; }

    /// <summary>Parents before children.</summary>
    public IReadOnlyList<BoneData> bones { get; }

    /// <summary>In draw order, back to front.</summary>
    public IReadOnlyList<SlotData> slots { get; }

    public IReadOnlyCollection<AnimationData> animations => _animations.Values;

    public AnimationData? FindAnimation(string animationName) => _animations.GetValueOrDefault(animationName);

    /// <summary>
    /// Gives null for a null name, an index out of range or a name the slot lacks, so the -1 of
    /// FindSlotIndex can be passed straight in. Skeleton.Apply stores that null to hide the slot,
    /// while Skeleton.SetAttachment takes it as a refusal.
    /// </summary>
    public AttachmentData? GetAttachment(int slotIndex, string? attachmentName)
        => attachmentName == null || slotIndex < 0 || slotIndex >= _attachments.Length ? null : _attachments[slotIndex].GetValueOrDefault(attachmentName);

    /// <summary>
    /// Unlike GetAttachment, this does not check the index: one out of range throws.
    /// </summary>
    public IReadOnlyDictionary<string, AttachmentData> AttachmentsOf(int slotIndex) => _attachments[slotIndex];

    /// <summary>
    /// Compares names exactly, case included, and returns the first match, or -1 when there is
    /// none.
    /// </summary>
    public int FindSlotIndex(string slotName)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].name == slotName)
            {
                return i;
            }
        }

        return -1;
    }

    public BoneData? FindBone(string boneName)
    {
        foreach (var b in bones)
        {
            if (b.name == boneName)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Loads (once) "people/walker" from people/walker.skeleton.json, with its atlas.</summary>
    public static SkeletonData Load(string resourcePath)
    {
        // Held for the lookup only, so reading a slow file does not block threads that want other
        // skeletons.
        lock (Cache)
        {
            if (Cache.TryGetValue(resourcePath, out var cached))
            {
                return cached;
            }
        }

        var file = ContentRoot.Resolve(resourcePath, ".skeleton.json");
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"No skeleton for resource \"{resourcePath}\"", file);
        }

        // Captured by both lambdas below. Read calls the atlas callback before it resolves any
        // region, so the variable is set in time; if the JSON names no atlas it stays null and
        // every region resolves to null.
        SpriteAtlas? atlas = null;
        var data = Parse(File.ReadAllText(file), resourcePath, region =>
        {
            return atlas?.GetSprite(region);
        }, atlasPath => atlas = SpriteAtlas.Load(atlasPath));
        lock (Cache)
        {
            // The indexer, unlike Add, does not throw if another thread stored the same path while
            // this one was parsing.
            Cache[resourcePath] = data;
        }

        return data;
    }

    /// <summary>
    /// Only forgets the entries: skeletons already built keep their data, and the next Load of a
    /// path reads its file again.
    /// </summary>
    public static void ClearCache()
    {
        lock (Cache)
        {
            Cache.Clear();
        }
    }

    /// <summary>
    /// Reads the skeleton JSON. <paramref name="openAtlas"/> is told the atlas path first; <paramref name="findRegion"/>
    /// then resolves each attachment's region (null: logged, drawn as nothing).
    /// </summary>
    public static SkeletonData Parse(string json, string name, Func<string, Sprite?> findRegion, Action<string>? openAtlas = null)
    {
        try
        {
            // Disposed on return, so Read must copy out strings and numbers and never keep a
            // JsonElement in the result.
            using var doc = JsonDocument.Parse(json);
            return Read(doc.RootElement, name, findRegion, openAtlas);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton \"{name}\" is not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // JsonElement throws this when asked for a property of something that is not an
            // object, such as a bone written as a bare number.
            throw new InvalidDataException($"Skeleton \"{name}\" has a value of the wrong kind: {e.Message}", e);
        }
    }

    private static SkeletonData Read(JsonElement root, string name, Func<string, Sprite?> findRegion, Action<string>? openAtlas)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bones", out var bonesJson) || bonesJson.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"Skeleton \"{name}\" has no bones");
        }

        var atlas = Str(root, "atlas");
        if (atlas != null)
        {
            openAtlas?.Invoke(atlas);
        }

        var bones = new List<BoneData>();
        foreach (var b in bonesJson.EnumerateArray())
        {
            var boneName = Str(b, "name") ?? throw new InvalidDataException($"Skeleton \"{name}\" has a bone without a name");
            var parentName = Str(b, "parent");
            BoneData? parent = null;
            // Searching only the bones read so far forces parents before children and rules out
            // cycles and self-parenting. Skeleton.UpdateWorldTransform needs this, as it
            // multiplies by the parent's world matrix in a single forward pass.
            if (parentName != null)
            {
                parent = bones.Find(p => p.name == parentName)
                    ?? throw new InvalidDataException($"Skeleton \"{name}\": bone \"{boneName}\" names parent \"{parentName}\" that is not listed before it");
            }

            if (bones.Exists(p => p.name == boneName))
            {
                throw new InvalidDataException($"Skeleton \"{name}\" has two bones named \"{boneName}\"");
            }

            // The count before adding is the new bone's list position, so the first bone gets
            // index 0. Scale defaults to 1 because it multiplies; 0 would collapse the bone.
            bones.Add(new BoneData(bones.Count, boneName, parent)
            {
                x = Num(b, "x", 0f), y = Num(b, "y", 0f), rotation = Num(b, "rotation", 0f),
                scaleX = Num(b, "scaleX", 1f), scaleY = Num(b, "scaleY", 1f), length = Num(b, "length", 0f),
            });
        }

        if (bones.Count == 0)
        {
            throw new InvalidDataException($"Skeleton \"{name}\" has no bones");
        }

        var slots = new List<SlotData>();
        if (root.TryGetProperty("slots", out var slotsJson) && slotsJson.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in slotsJson.EnumerateArray())
            {
                var slotName = Str(s, "name") ?? throw new InvalidDataException($"Skeleton \"{name}\" has a slot without a name");
                var boneName = Str(s, "bone");
                // A slot with no "bone" ends here too, since a null name matches no bone.
                var bone = bones.Find(bd => bd.name == boneName)
                    ?? throw new InvalidDataException($"Skeleton \"{name}\": slot \"{slotName}\" is on unknown bone \"{boneName}\"");
                var color = Color.white;
                var hex = Str(s, "color");
                if (hex != null && !Color.TryParseHex(hex, out color))
                {
                    throw new InvalidDataException($"Skeleton \"{name}\": slot \"{slotName}\" has colour \"{hex}\"");
                }

                // File order becomes draw order. The attachment name is not checked here; one that
                // the slot lacks makes GetAttachment return null and the slot starts empty.
                slots.Add(new SlotData(slots.Count, slotName, bone) { attachmentName = Str(s, "attachment"), color = color });
            }
        }

        var attachments = new Dictionary<string, AttachmentData>[slots.Count];
        for (var i = 0; i < attachments.Length; i++)
        {
            attachments[i] = new Dictionary<string, AttachmentData>(StringComparer.Ordinal);
        }

        if (root.TryGetProperty("attachments", out var attJson) && attJson.ValueKind == JsonValueKind.Object)
        {
            foreach (var slotEntry in attJson.EnumerateObject())
            {
                var si = slots.FindIndex(s => s.name == slotEntry.Name);
                if (si < 0)
                {
                    throw new InvalidDataException($"Skeleton \"{name}\" has attachments for unknown slot \"{slotEntry.Name}\"");
                }

                foreach (var a in slotEntry.Value.EnumerateObject())
                {
                    // The attachment's own name is the default region, so "hat": {} uses region
                    // "hat". With a missing region the attachment is still stored: it can be
                    // selected by name, but Skeleton.GetSlotQuad returns false for it.
                    var regionName = Str(a.Value, "region") ?? a.Name;
                    var region = findRegion(regionName);
                    if (region == null)
                    {
                        Log.Warning($"Skeleton \"{name}\": region \"{regionName}\" of attachment \"{a.Name}\" is not in atlas \"{atlas}\"");
                    }

                    attachments[si][a.Name] = new AttachmentData(a.Name, regionName, region)
                    {
                        x = Num(a.Value, "x", 0f), y = Num(a.Value, "y", 0f), rotation = Num(a.Value, "rotation", 0f),
                        scaleX = Num(a.Value, "scaleX", 1f), scaleY = Num(a.Value, "scaleY", 1f),
                    };
                }
            }
        }

        var animations = new Dictionary<string, AnimationData>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var animJson) && animJson.ValueKind == JsonValueKind.Object)
        {
            foreach (var an in animJson.EnumerateObject())
            {
                animations[an.Name] = ReadAnimation(name, an.Name, an.Value, bones, slots);
            }
        }

        return new SkeletonData(name, atlas, Num(root, "width", 0f), Num(root, "height", 0f), bones.ToArray(), slots.ToArray(), attachments, animations);
    }

    private static AnimationData ReadAnimation(string skeleton, string animName, JsonElement a, List<BoneData> bones, List<SlotData> slots)
    {
        var boneTimelines = new List<BoneTimeline>();
        // Latest key time over all bone and slot keys, used as the duration when the file gives
        // none.
        var maxKey = 0f;
        if (a.TryGetProperty("bones", out var bj) && bj.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in bj.EnumerateObject())
            {
                var bone = bones.Find(b => b.name == entry.Name)
                    ?? throw new InvalidDataException($"Skeleton \"{skeleton}\": animation \"{animName}\" keys unknown bone \"{entry.Name}\"");
                // Rotation has one number per key, stored in x with y left 0. The fallbacks are
                // the neutral values for Skeleton.Apply: 0 where keys are added to the setup pose,
                // 1 where they multiply it.
                var rotate = Keys(entry.Value, "rotate", "value", null, 0f, ref maxKey, skeleton, animName);
                var translate = Keys(entry.Value, "translate", "x", "y", 0f, ref maxKey, skeleton, animName);
                var scale = Keys(entry.Value, "scale", "x", "y", 1f, ref maxKey, skeleton, animName);
                boneTimelines.Add(new BoneTimeline(bone, rotate, translate, scale));
            }
        }

        var attachmentTimelines = new List<AttachmentTimeline>();
        if (a.TryGetProperty("slots", out var sj) && sj.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in sj.EnumerateObject())
            {
                var slot = slots.Find(s => s.name == entry.Name)
                    ?? throw new InvalidDataException($"Skeleton \"{skeleton}\": animation \"{animName}\" keys unknown slot \"{entry.Name}\"");
                if (!entry.Value.TryGetProperty("attachment", out var keys) || keys.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }

                // AttachmentTimeline.AttachmentAt stops at the first later key, so times must
                // ascend. OrderBy is stable, so of two keys at one time the later in the file
                // wins. A key without a name gives null, which hides the slot.
                var list = keys.EnumerateArray().Select(k => (time: Num(k, "time", 0f), name: Str(k, "name"))).OrderBy(k => k.time).ToArray();
                foreach (var k in list)
                {
                    maxKey = MathF.Max(maxKey, k.time);
                }

                attachmentTimelines.Add(new AttachmentTimeline(slot, list.Select(k => k.time).ToArray(), list.Select(k => k.name).ToArray()));
            }
        }

        // A numeric "duration" wins even if keys lie beyond it. Without one, keys at 0, 0.5 and
        // 1.2 give 1.2, and no keys give 0.
        var duration = a.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : maxKey;
        // NaN needs its own test because NaN < 0 is false; it can arrive through a key time
        // written as the string "NaN".
        if (duration < 0f || float.IsNaN(duration))
        {
            throw new InvalidDataException($"Skeleton \"{skeleton}\": animation \"{animName}\" has duration {duration}");
        }

        return new AnimationData(animName, duration, boneTimelines.ToArray(), attachmentTimelines.ToArray());
    }

    /// <summary>
    /// Reads one kind of key for a bone, sorted by time because BoneTimeline.Sample walks forward
    /// through them, and raises maxKey on the way. No keys gives an empty array, which
    /// Skeleton.Apply must skip since Sample reads the first key unconditionally.
    /// </summary>
    private static TimelineKey[] Keys(JsonElement bone, string prop, string xName, string? yName, float fallback, ref float maxKey, string skeleton, string anim)
    {
        if (!bone.TryGetProperty(prop, out var arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
        {
            return Array.Empty<TimelineKey>();
        }

        var keys = new List<TimelineKey>();
        foreach (var k in arr.EnumerateArray())
        {
            var time = Num(k, "time", 0f);
            maxKey = MathF.Max(maxKey, time);
            var key = new TimelineKey(time, Num(k, xName, fallback), yName == null ? 0f : Num(k, yName, fallback));
            // A missing or null curve leaves the key as constructed, just as "linear" does.
            if (k.TryGetProperty("curve", out var c))
            {
                if (c.ValueKind == JsonValueKind.String)
                {
                    key = c.GetString() switch
                    {
                        "stepped" => key with { curve = CurveType.Stepped },
                        "linear" => key,
                        var other => throw new InvalidDataException($"Skeleton \"{skeleton}\": animation \"{anim}\" has curve \"{other}\""),
                    };
                }
                else if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
                {
                    var v = c.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    // The four numbers are x1, y1, x2, y2. Only the x values are clamped: [0.25,
                    // -0.5, 1.4, 1] gives cx1 0.25, cy1 -0.5, cx2 1, cy2 1.
                    key = key with { curve = CurveType.Bezier, cx1 = Math.Clamp(v[0], 0f, 1f), cy1 = v[1], cx2 = Math.Clamp(v[2], 0f, 1f), cy2 = v[3] };
                }
                else if (c.ValueKind != JsonValueKind.Null)
                {
                    throw new InvalidDataException($"Skeleton \"{skeleton}\": animation \"{anim}\" has a curve that is neither a name nor four numbers");
                }
            }

            keys.Add(key);
        }

        // Stable: keys at the same time keep their order.
        return keys.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    /// <summary>
    /// A value of another kind counts as missing, so a bone whose name is a number is reported as
    /// having no name.
    /// </summary>
    private static string? Str(JsonElement e, string prop)
        => e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Missing and null give the fallback. Numbers in quotes are accepted and parsed with the
    /// invariant culture, so "1.5" reads the same on every machine; anything else, such as true or
    /// "abc", throws.
    /// </summary>
    private static float Num(JsonElement e, string prop, float fallback)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.Number)
        {
            return v.GetSingle();
        }

        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            return f;
        }

        throw new InvalidDataException($"\"{prop}\" is not a number");
    }
}
