/*
 * Turns a look into a layered cut-out character: a list of bones, a list of slots drawn back to
 * front, one picture per visible part and a composed still frame. Build runs the chain, drawing
 * each part alone around its bone's origin and then again through the bones' world matrices to
 * make the still. SkeletonJson later writes the same bones and slots as a skeleton description,
 * with the play animation taken from Animations. Slot names tie it together: they select the
 * drawing routine, seed the wobble and form the region names, so they must agree everywhere.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Characters;

/// <summary>A drawn character: its packed parts, its still frame and the bounds of that frame around the feet.</summary>
public sealed class BuiltCharacter
{
    /// <summary>
    /// Kept by reference and still settable, while Bones, Slots and Still are fixed at build time.
    /// Changing it afterwards would put the animation out of step with the drawn parts.
    /// </summary>
    public required Look Look { get; init; }
    public required List<Pic> Pics { get; init; }
    public required SKRect Bounds { get; init; }
    public required SKBitmap Still { get; init; }
    public required List<Rig.Bone> Bones { get; init; }
    public required List<(string Slot, string Bone, string? Part)> Slots { get; init; }

    /// <summary>
    /// Must equal the name Build gives the still picture, or the skeleton would point at a region
    /// that isn't there.
    /// </summary>
    public string StillRegion => Look.Id + "_still";

    public JsonObject Skeleton(string atlas) => Rig.SkeletonJson(this, atlas);
}

/// <summary>Bones, slots and the looping "play" animation of the shared biped rig.</summary>
public static class Rig
{
    /// <summary>
    /// X, Y and Rot (degrees) are relative to the parent. Length doesn't affect placement in World;
    /// it is only written to the skeleton.
    /// </summary>
    public sealed record Bone(string Name, string? Parent, float X, float Y, float Rot, float Length);

    // still frame box: feet sit at (StillOX, StillOY) from the bottom-left
    private const int StillW = 240, StillH = 250, StillOX = 120, StillOY = 34;
    /// <summary>
    /// The origin is at the centre, so a part can reach 95 units from its bone in each direction
    /// before it is cut off.
    /// </summary>
    private const int PartBox = 190;

    /// <summary>
    /// Indexed by the last digit of the ball slot's name, so it needs one entry for each ball that
    /// Bones and Slots create.
    /// </summary>
    private static readonly SKColor[] BallColors = { SKColor.Parse("#D9534A"), SKColor.Parse("#E8B84A"), SKColor.Parse("#3F7FB0") };

    public static BuiltCharacter Build(Look k)
    {
        var bones = Bones(k);
        var slots = Slots(k);
        var pics = new List<Pic>();
        foreach (var (slot, _, part) in slots)
        {
            if (part == null)
            {
                continue;
            }

            // A fresh surface per part with the bone's origin at its centre, which is why the
            // skeleton can attach each region at offset 0, 0.
            using var s = new Surface(PartBox, PartBox, PartBox / 2f, PartBox / 2f);
            // each part draws with its own seed so the still frame repeats the exact same wobble
            DrawPart(new Ink(s.Canvas, new Rand("part/" + k.Id + "/" + slot)), k, slot);
            // SkeletonJson rebuilds this id_slot name for its region entries, so both must change
            // together.
            pics.Add(new Pic(k.Id + "_" + slot, s.Take()));
        }

        var still = DrawStill(k, bones, slots);
        var trim = Atlas.TrimRect(still);
        // Converts from y-down bitmap rows to y-up units around the feet. A trim bottom of 216
        // gives 250 - 216 - 34 = 0, and a trim top of 66 gives 150. The rectangle's Top therefore
        // holds the lower edge, which keeps Height positive.
        var bounds = new SKRect(trim.Left - StillOX, StillH - trim.Bottom - StillOY, trim.Right - StillOX, StillH - trim.Top - StillOY);
        // centre pivot, like any sprite made from the attachment; objects showing it sit at StillCentre
        pics.Add(new Pic(k.Id + "_still", still));
        // Still is the same bitmap object that was just handed to the last picture, so the two
        // share one lifetime.
        return new BuiltCharacter { Look = k, Pics = pics, Bounds = bounds, Still = still, Bones = bones, Slots = slots };
    }

    /// <summary>
    /// Height of the hat bone above the head bone, as a multiple of the head radius: 1.72 * 16 =
    /// 27.52 for a default human.
    /// </summary>
    private static float HatY(Look k) => k.Species switch
    {
        Species.Owl => 1.55f, Species.Frog => 1.35f, Species.Robot => 1.85f, Species.Blob or Species.Cyclops => 1.85f,
        Species.Rabbit => 1.75f, Species.Ghost => 1.85f, _ => 1.72f,
    } * k.HeadR;

    /// <summary>
    /// Parents must come before their children, because World looks up the parent's finished matrix
    /// as it walks the list. Leg and tail bones exist even for species that don't show them; Slots
    /// decides what is drawn.
    /// </summary>
    public static List<Bone> Bones(Look k)
    {
        var list = new List<Bone>
        {
            new("root", null, 0, 0, 0, 0),
            new("hip", "root", 0, k.LegLen, 0, 0),
            new("torso", "hip", 0, 0, k.Lean, k.TorsoLen),
            new("legB", "hip", -k.TorsoW * 0.2f, 0, k.LegBRot, k.LegLen),
            new("legF", "hip", k.TorsoW * 0.2f, 0, k.LegFRot, k.LegLen),
            new("tail", "hip", -k.TorsoW * 0.42f, 6, 0, 10),
            new("head", "torso", 0, k.TorsoLen - 1, k.HeadRot, k.HeadR * 2),
            new("hat", "head", 0, HatY(k), 0, k.HeadR),
            new("armB", "torso", -k.TorsoW * 0.42f, k.TorsoLen - 5, k.ArmBRot, k.ArmLen),
            new("armF", "torso", k.TorsoW * 0.42f, k.TorsoLen - 5, k.ArmFRot, k.ArmLen),
            new("prop", "armF", 0, -k.ArmLen + 4, -(k.ArmFRot + k.Lean), 10),
        };
        // The prop, not the Anim value, decides whether balls exist. They hang on the torso in a
        // small arch: x is -9, 0 and 9, with the middle one 10 higher.
        if (k.Prop == Prop.Juggle)
        {
            for (var i = 0; i < 3; i++)
            {
                list.Add(new Bone("ball" + i, "torso", (i - 1) * 9, k.TorsoLen + k.HeadR * 2.6f + (i == 1 ? 10 : 0), 0, 0));
            }
        }

        return list;
    }

    /// <summary>
    /// List order is draw order, back to front: the far arm goes behind the torso, and the front
    /// arm comes after the prop so it covers what it holds. A null part keeps the slot but draws
    /// nothing. Each bone named here must exist in Bones.
    /// </summary>
    public static List<(string Slot, string Bone, string? Part)> Slots(Look k)
    {
        var s = new List<(string, string, string?)>
        {
            ("still", "root", null),
            ("shadow", "root", "shadow"),
            ("tail", "tail", k.HasTail ? "tail" : null),
            ("armB", "armB", "armB"),
            ("legB", "legB", k.HasLegs ? "legB" : null),
            ("legF", "legF", k.HasLegs ? "legF" : null),
            ("torso", "torso", "torso"),
            ("head", "head", "head"),
            ("hat", "hat", k.Hat != Hat.None ? "hat" : null),
            ("prop", "prop", k.Prop is not (Prop.None or Prop.Juggle) ? "prop" : null),
            ("armF", "armF", "armF"),
        };
        if (k.Prop == Prop.Juggle)
        {
            for (var i = 0; i < 3; i++)
            {
                s.Add(("ball" + i, "ball" + i, "ball" + i));
            }
        }

        return s;
    }

    private static void DrawPart(Ink ink, Look k, string slot)
    {
        switch (slot)
        {
            case "shadow": Shadow(ink, k); break;
            case "tail": CharacterArt.Tail(ink, k); break;
            case "armB": CharacterArt.Arm(ink, k, false); break;
            case "armF": CharacterArt.Arm(ink, k, true); break;
            case "legB": CharacterArt.Leg(ink, k, false); break;
            case "legF": CharacterArt.Leg(ink, k, true); break;
            case "torso": CharacterArt.Torso(ink, k); break;
            case "head": CharacterArt.Head(ink, k); break;
            case "hat": CharacterArt.HatPart(ink, k); break;
            case "prop": CharacterArt.PropPart(ink, k); break;
            default:
                if (slot.StartsWith("ball", StringComparison.Ordinal))
                {
                    // Takes the index from the final character, so "ball2" gives 2. This works for
                    // single digits only.
                    CharacterArt.Ball(ink, BallColors[slot[^1] - '0']);
                }

                break;
        }
    }

    /// <summary>A soft patch of shade at the feet, so people stand on the ground rather than float over it.</summary>
    private static void Shadow(Ink ink, Look k)
    {
        // Four translucent ellipses shrink inward, so their overlap is darkest in the middle. A
        // torso width of 30 gives half-widths of 28.5, 25.5, 22.5 and 19.5.
        var rx = k.TorsoW * 0.75f + 6;
        for (var i = 0; i < 4; i++)
        {
            ink.Shape(Ink.Ellipse(1, 1, rx - i * 3, 5.5f - i * 0.9f, 20), new SKColor(0x2E, 0x24, 0x1F, 26), 0, 0);
        }
    }

    /// <summary>
    /// Gives each bone's matrix in root space. Without a pose the setup values are used; a pose
    /// replaces a bone's whole local offset and rotation rather than adding to them.
    /// </summary>
    public static Dictionary<string, SKMatrix> World(List<Bone> bones, Func<Bone, (float X, float Y, float Rot)>? pose = null)
    {
        var world = new Dictionary<string, SKMatrix>();
        foreach (var b in bones)
        {
            var (x, y, rot) = pose?.Invoke(b) ?? (b.X, b.Y, b.Rot);
            // Rotation applies first and translation second, so a bone turns around its own joint.
            // Swapping them would swing it around the parent's origin.
            var local = SKMatrix.CreateTranslation(x, y).PreConcat(SKMatrix.CreateRotationDegrees(rot));
            world[b.Name] = b.Parent == null ? local : world[b.Parent].PreConcat(local);
        }

        return world;
    }

    /// <summary>
    /// Composes the parts in slot order on one canvas, using the same seed strings as Build so that
    /// each line matches its separate part.
    /// </summary>
    private static SKBitmap DrawStill(Look k, List<Bone> bones, List<(string Slot, string Bone, string? Part)> slots)
    {
        var world = World(bones);
        using var s = new Surface(StillW, StillH, StillOX, StillOY);
        foreach (var (slot, bone, part) in slots)
        {
            if (part == null)
            {
                continue;
            }

            // Save and Restore keep one bone's matrix from carrying over into the next slot.
            s.Canvas.Save();
            s.Canvas.Concat(world[bone]);
            DrawPart(new Ink(s.Canvas, new Rand("part/" + k.Id + "/" + slot)), k, slot);
            s.Canvas.Restore();
        }

        return s.Take();
    }

    /// <summary>The still frame drawn into any canvas (y-up, feet at the origin); used by contact sheets and maps.</summary>
    public static void DrawInto(SKCanvas canvas, BuiltCharacter c, float x, float y, float scale, bool flip)
    {
        // the bitmap is y-down; place its feet point at (x, y)
        canvas.Save();
        canvas.Translate(x, y);
        // The negative y scale turns the y-down bitmap upright on a y-up canvas. Flipping mirrors
        // around the feet, so the character stays at x.
        canvas.Scale(flip ? -scale : scale, -scale);
        // The feet lie 120 pixels from the left and 250 - 34 = 216 from the top, so this offset
        // puts them on the origin.
        canvas.DrawBitmap(c.Still, -StillOX, -(StillH - StillOY));
        canvas.Restore();
    }

    /// <summary>Where the still frame's centre sits above the feet, in map units.</summary>
    public static float StillCentreY => (StillH / 2f - StillOY) / 100f;

    /// <summary>
    /// Creates the JSON from the lists stored at build time; only the animation is worked out from
    /// the look here.
    /// </summary>
    public static JsonObject SkeletonJson(BuiltCharacter c, string atlas)
    {
        var k = c.Look;
        var bones = new JsonArray();
        foreach (var b in c.Bones)
        {
            var o = new JsonObject { ["name"] = b.Name };
            // The root is written with its name alone, as it has no parent to be placed against.
            if (b.Parent != null)
            {
                o["parent"] = b.Parent;
                o["x"] = Files.Num(b.X, 2);
                o["y"] = Files.Num(b.Y, 2);
                o["rotation"] = Files.Num(b.Rot, 2);
                o["scaleX"] = 1;
                o["scaleY"] = 1;
                o["length"] = Files.Num(b.Length, 1);
            }

            bones.Add(o);
        }

        var slots = new JsonArray();
        var attachments = new JsonObject();
        foreach (var (slot, bone, part) in c.Slots)
        {
            var so = new JsonObject { ["name"] = slot, ["bone"] = bone, ["color"] = "FFFFFFFF" };
            // An empty slot is still listed, which keeps its place in the draw order, but it
            // starts with no attachment.
            if (part != null)
            {
                so["attachment"] = part;
                attachments[slot] = new JsonObject
                {
                    [part] = new JsonObject { ["region"] = k.Id + "_" + slot, ["x"] = 0, ["y"] = 0, ["rotation"] = 0, ["scaleX"] = 1, ["scaleY"] = 1 },
                };
            }

            slots.Add(so);
        }

        // the still frame for pictures of the target taken while another one is current
        attachments["still"] = new JsonObject
        {
            ["1"] = new JsonObject
            {
                ["region"] = c.StillRegion, ["x"] = Files.Num(StillW / 2f - StillOX), ["y"] = Files.Num(StillH / 2f - StillOY),
                ["rotation"] = 0, ["scaleX"] = 1, ["scaleY"] = 1,
            },
        };

        return new JsonObject
        {
            ["skeleton"] = 1,
            ["atlas"] = atlas,
            ["width"] = Files.Num(c.Bounds.Width, 1),
            ["height"] = Files.Num(c.Bounds.Height, 1),
            ["bones"] = bones,
            ["slots"] = slots,
            ["attachments"] = attachments,
            ["animations"] = new JsonObject { ["play"] = Animations.Play(k) },
        };
    }
}
