/*
 * Draws the interface pictures in code and packs them into two atlases, ui/skin and ui/effects,
 * then writes the coin and flower skeletons, the logo cards and the target shape table. Run drives
 * everything: Square, Pic and Sliced each open a centred, y-up canvas, run a drawing function on
 * it at once and return a named picture. Those names are the contract, because the skeletons and
 * the shape table refer to pictures by name. Each picture's ink is seeded by its name, so adding
 * or moving one leaves the others' strokes alone. The bitmaps stay in memory to the end for the
 * optional contact sheet.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Steps;

/// <summary>The interface skin, effect pictures and the three logo cards, in the same ink-on-paper hand as the maps.</summary>
public sealed class SkinStep : IForgeStep
{
    public string Name => "skin";
    public int Order => 30;

    /// <summary>
    /// One palette for panels, buttons, icons, markers and effects: changing Gold, for instance,
    /// recolours the main button, the coins, the padlocks and the progress bar together.
    /// </summary>
    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    private static readonly SKColor PaperDark = SKColor.Parse("#E6D6B4");
    private static readonly SKColor Red = SKColor.Parse("#C2413B");
    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Blue = SKColor.Parse("#3F7FB0");
    private static readonly SKColor Green = SKColor.Parse("#5E8A46");
    private static readonly SKColor Rose = SKColor.Parse("#E58C9A");

    public void Run(ForgeContext context)
    {
        // Only this step's own files: other steps keep their atlases in ui/ too.
        foreach (var own in new[] { "ui/skin.png", "ui/skin.atlas.json", "ui/effects.png", "ui/effects.atlas.json", "ui/target_shapes.json" })
        {
            // Deleting an absent file does nothing, so no check is needed, but the ui folder
            // itself must exist.
            File.Delete(context.PathOf(own));
        }

        // The logos folder belongs to this step alone, so it goes as a whole and a card that was
        // renamed leaves no old file.
        var logos = context.PathOf("ui/logos");
        if (Directory.Exists(logos))
        {
            Directory.Delete(logos, true);
        }

        var skin = new List<Pic>();
        // panels and buttons are nine-sliced: the border keeps the inked corners crisp at any size
        skin.Add(Sliced("panel", 160, 160, 40, (ink, w, h) => PanelShape(ink, w, h, Paper, 4f)));
        // The dark fill has the same size, border and line as the light panel, so the two can be
        // swapped without moving the content inside.
        skin.Add(Sliced("panel_dark", 160, 160, 40, (ink, w, h) => PanelShape(ink, w, h, SKColor.Parse("#4A3E36"), 4f)));

        // cream and dark panels double as buttons (settings, follow us): their pressed look is a shade darker
        skin.Add(Sliced("panel_pressed", 160, 160, 40, (ink, w, h) => PanelShape(ink, w, h, Dark(Paper, 0.12f), 4f)));
        skin.Add(Sliced("panel_dark_pressed", 160, 160, 40, (ink, w, h) => PanelShape(ink, w, h, Dark(SKColor.Parse("#4A3E36"), 0.2f), 4f)));

        // the strip behind the target bar, so map figures never mix with the cells
        skin.Add(Sliced("bar_backing", 160, 120, 44, (ink, w, h) =>
        {
            // The fill is about 93 % opaque, so a trace of the map shows through. The corner ends
            // 6 + 30 = 36 from the edge, inside the 44 border, so stretching the middle doesn't
            // bend it.
            var p = ink.Shape(Ink.Box(-w / 2 + 6, -h / 2 + 6, w / 2 - 6, h / 2 - 6, 30), PaperDark.WithAlpha(236), 4f, 0.5f, false);
            ink.Hatch(p, Shade(PaperDark).WithAlpha(90), 7f, 0.18f, 1f);
            ink.Outline(Ink.Smooth(Ink.Box(-w / 2 + 15, -h / 2 + 15, w / 2 - 15, h / 2 - 15, 20), true), 1.2f, true, Dark(PaperDark, 0.3f));
        }));
        // One picture serves both ends of the bar, so the drawing has to keep making sense when
        // mirrored.
        skin.Add(Square("bar_more", 96, (ink, s) =>
        {
            // a round tab with a chevron pointing right; the bar mirrors it for the left end
            ink.Shape(Ink.Ellipse(0, 0, s * 0.42f, s * 0.42f, 24), Paper, 3.5f, 0.4f);
            ink.Line(new SKPoint[] { new(-s * 0.1f, s * 0.2f), new(s * 0.12f, 0), new(-s * 0.1f, -s * 0.2f) }, 7f, 0.2f, null, false);
        }));
        // Each colour gives two regions, the name and the name with _pressed, of equal size and
        // border so that a press can swap them in place.
        foreach (var (name, color) in new[] { ("button", Gold), ("button_red", Red), ("button_blue", Blue), ("button_green", Green) })
        {
            skin.Add(Sliced(name, 160, 96, 36, (ink, w, h) => Button(ink, w, h, color, false)));
            skin.Add(Sliced(name + "_pressed", 160, 96, 36, (ink, w, h) => Button(ink, w, h, color, true)));
        }

        foreach (var (name, draw) in Icons())
        {
            skin.Add(Square(name, 128, draw));
        }

        skin.Add(Square("loupe_ring", 320, (ink, s) =>
        {
            // The ring runs from 0.43 to 0.49 of the size. Even-odd filling treats the area inside
            // both circles as outside, which leaves the hole clear for the magnified view.
            ink.Canvas.Save();
            using var ring = new SKPath();
            ring.AddCircle(0, 0, s * 0.49f);
            ring.AddCircle(0, 0, s * 0.43f);
            ring.FillType = SKPathFillType.EvenOdd;
            ink.FillPath(ring, SKColor.Parse("#B08A5E"));
            ink.Hatch(ring, Shade(SKColor.Parse("#B08A5E")), 6f, 0.4f, 1.2f);
            ink.Canvas.Restore();
            // The fill and hatch have no edge of their own, so both rims are inked afterwards, on
            // top of them.
            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.49f, s * 0.49f, 40), true), 4f, true);
            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.43f, s * 0.43f, 40), true), 3f, true);
            // A pale glare at the upper left: its points lie about 0.37 of the size from the
            // centre, just inside the inner rim at 0.43.
            ink.Line(new SKPoint[] { new(-s * 0.3f, s * 0.22f), new(-s * 0.2f, s * 0.32f), new(-s * 0.06f, s * 0.37f) }, 5f, 0.2f, SKColors.White.WithAlpha(170));
        }));
        // A plain white disc filling the square to its edges. The shape table written later names
        // this picture as its mask, so the name has to stay in step with it.
        skin.Add(Square("loupe_mask", 256, (ink, s) => ink.FillPath(Circle(s * 0.5f), SKColors.White)));
        skin.Add(Square("loupe_shadow", 256, (ink, s) =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten faint discs, each 1.2 % of the size smaller, pile up into a soft edge: one
                // layer gives about 5 % black at the rim, all ten about 43 % in the middle.
                ink.FillPath(Circle(s * (0.5f - i * 0.012f)), SKColors.Black.WithAlpha(14));
            }
        }));
        skin.Add(Square("radial_progress", 256, (ink, s) =>
        {
            // A flat band without ink or hatching, cut by the same even-odd rule as the loupe
            // ring.
            using var ring = new SKPath();
            ring.AddCircle(0, 0, s * 0.5f);
            ring.AddCircle(0, 0, s * 0.41f);
            ring.FillType = SKPathFillType.EvenOdd;
            ink.FillPath(ring, Gold);
        }));
        // Cell fills, the lock and found outlines and cell_mask all use a radius of 0.46 of the
        // size. Change them together, or the layers stop lining up.
        skin.Add(Square("cell_lock", 160, (ink, s) => Cell(ink, s, PaperDark, false)));
        skin.Add(Square("cell_found", 160, (ink, s) => Cell(ink, s, SKColor.Parse("#CFE0B0"), true)));
        skin.Add(Square("cell_outline_lock", 160, (ink, s) => ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.46f, s * 0.46f, 30), true), 5f, true, SKColor.Parse("#8A7A66"))));
        skin.Add(Square("cell_outline_found", 160, (ink, s) => ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.46f, s * 0.46f, 30), true), 6f, true, Green)));
        skin.Add(Square("cell_outline_current", 160, (ink, s) =>
        {
            // the current target's ring: thick gold with an ink edge, so it reads from across the screen
            using var ring = new SKPath();
            // The band from 0.42 to 0.49 straddles the cells' 0.46 edge, so it covers the rim of
            // the cell beneath it.
            ring.AddCircle(0, 0, s * 0.49f);
            ring.AddCircle(0, 0, s * 0.42f);
            ring.FillType = SKPathFillType.EvenOdd;
            ink.FillPath(ring, Gold);
            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.49f, s * 0.49f, 36), true), 3f, true);
            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.42f, s * 0.42f, 36), true), 2.5f, true);
        }));
        skin.Add(Square("badge_tick", 96, (ink, s) =>
        {
            ink.Shape(Ink.Ellipse(0, 0, s * 0.44f, s * 0.44f, 24), Green, 4f, 0.3f);
            // two straight strokes: a smoothed line rounds the tick into a wave
            ink.Line(-s * 0.22f, 0, -s * 0.06f, -s * 0.17f, 10f, Paper);
            ink.Line(-s * 0.06f, -s * 0.17f, s * 0.24f, s * 0.18f, 10f, Paper);
        }));
        skin.Add(Square("badge_search", 96, (ink, s) =>
        {
            // a little magnifier: this one is still to find
            ink.Shape(Ink.Ellipse(0, 0, s * 0.44f, s * 0.44f, 24), Paper, 3.5f, 0.3f);
            // The handle is drawn before the lens so that the lens covers its inner end.
            ink.Line(s * 0.06f, -s * 0.06f, s * 0.26f, -s * 0.26f, 9f, SKColor.Parse("#8A6A48"));
            ink.Circle(-s * 0.07f, s * 0.07f, s * 0.17f, SKColor.Parse("#D8E6EE"), 4f);
        }));
        skin.Add(Square("badge_hidden", 96, (ink, s) =>
        {
            // a crate with its lid lifted and two eyes in the gap: this one hides inside something
            ink.Shape(Ink.Ellipse(0, 0, s * 0.46f, s * 0.46f, 24), Paper, 3.5f, 0.3f);
            var wood = SKColor.Parse("#B07A48");
            var box = ink.Shape(Ink.Box(-s * 0.26f, -s * 0.28f, s * 0.26f, s * 0.04f, 3), wood, 3.5f, 0.3f, false);
            ink.Hatch(box, Shade(wood), 5f, 0.3f, 1f);
            // The dark strip fills the gap between crate and lid; it must come after the box and
            // before the eyes, which are dots on top of it.
            ink.Shape(Ink.Box(-s * 0.24f, s * 0.04f, s * 0.24f, s * 0.12f, 2), SKColor.Parse("#2F2A26"), 0, 0, false);
            ink.Canvas.Save();
            // Turns around the lid's lower left corner. In y-up space a positive angle lifts the
            // right end, by roughly 13 pixels at this size. The restore below keeps the eyes
            // level.
            ink.Canvas.RotateDegrees(14, -s * 0.26f, s * 0.12f);
            ink.Shape(Ink.Box(-s * 0.3f, s * 0.12f, s * 0.3f, s * 0.22f, 3), Light(wood, 0.15f), 3.5f, 0.3f, false);
            ink.Canvas.Restore();
            ink.Dot(-s * 0.08f, s * 0.08f, s * 0.035f, SKColors.White);
            ink.Dot(s * 0.08f, s * 0.08f, s * 0.035f, SKColors.White);
        }));
        skin.Add(Square("cell_mask", 160, (ink, s) => ink.FillPath(Circle(s * 0.46f), SKColors.White)));
        // The corner radius is h / 2 - 4 = 16 against a half height of 17, so the ends are nearly
        // round. The fill below uses the same box, which lets it lie exactly over the track.
        skin.Add(Sliced("progress_track", 96, 40, 18, (ink, w, h) => ink.Shape(Ink.Box(-w / 2 + 3, -h / 2 + 3, w / 2 - 3, h / 2 - 3, h / 2 - 4), SKColor.Parse("#D8C8A8"), 3f, 0.3f, false)));
        skin.Add(Sliced("progress_fill", 96, 40, 18, (ink, w, h) =>
        {
            var p = ink.Shape(Ink.Box(-w / 2 + 3, -h / 2 + 3, w / 2 - 3, h / 2 - 3, h / 2 - 4), Gold, 3f, 0.3f, false);
            ink.Hatch(p, Shade(Gold), 5f, 0.3f, 1.2f);
        }));
        skin.Add(Square("marker_locked", 96, (ink, s) => Marker(ink, s, SKColor.Parse("#8A7A66"), true)));
        skin.Add(Square("marker_unlocked", 96, (ink, s) => Marker(ink, s, Gold, false)));
        skin.Add(Square("hand_right", 220, (ink, s) => Hand(ink, s, false)));
        skin.Add(Square("hand_left", 220, (ink, s) => Hand(ink, s, true)));
        // This calls the Pic method below, not the type's constructor. The card uses fixed pixel
        // coordinates instead of fractions, so changing its size means moving its parts as well.
        skin.Add(Pic("headphones_card", 560, 360, (ink, w, h) =>
        {
            PanelShape(ink, w, h, Paper, 5f);
            ink.Outline(Ink.Smooth(new List<SKPoint> { new(-90, -10), new(-80, 70), new(0, 110), new(80, 70), new(90, -10) }, false), 14f, false, SKColor.Parse("#4A3E36"), false);
            // The cups mirror each other at x = -95 and 95 and are drawn after the headband, so
            // they cover its ends at -90 and 90.
            foreach (var sx in new[] { -1f, 1f })
            {
                var cup = ink.Shape(Ink.Box(sx * 95 - 28, -70, sx * 95 + 28, 10, 18), Red, 4f, 0.6f, false);
                ink.Hatch(cup, Shade(Red), 7f, 0.35f, 1.5f);
            }

            for (var i = 0; i < 3; i++)
            {
                ink.Line(new SKPoint[] { new(-20 + i * 20, -40), new(-10 + i * 20, -20), new(-20 + i * 20, 0) }, 3f, 0.3f, Blue);
            }
        }));

        // peeking characters for the home menu: a head and two hands over a ledge
        var peekRand = new Rand("peek");
        var wardrobe = new Wardrobe { Cloth = new[] { Red, Blue, Gold, Green, SKColor.Parse("#8A6FB0") } };
        for (var i = 0; i < 5; i++)
        {
            // All five casts draw on one Rand in turn, so adding or reordering a character can
            // change the looks of those after it.
            var look = wardrobe.Cast("peek" + i, peekRand, i switch { 0 => Species.Cat, 1 => Species.Human, 2 => Species.Frog, 3 => Species.Owl, _ => Species.Rabbit });
            // Overrides the cast head size so that all five heads come out equally large in the
            // 256 square.
            look.HeadR = 48;
            skin.Add(Square("peek_" + i, 256, (ink, s) =>
            {
                ink.Canvas.Save();
                // Lowers the head by about 82 pixels, so that it and the hands sit near the bottom
                // edge, where the ledge is.
                ink.Canvas.Translate(0, -s * 0.32f);
                ink.LineScale = 2.6f;
                CharacterArt.Head(ink, look);
                ink.Canvas.Restore();
                // LineScale lives on the ink, not the canvas, so Restore doesn't undo it. Without
                // this reset the hands' outlines would be 2.6 times too thick.
                ink.LineScale = 1;
                ink.Circle(-s * 0.28f, -s * 0.36f, 20, look.Skin, 3f);
                ink.Circle(s * 0.28f, -s * 0.36f, 20, look.Skin, 3f);
            }));
        }

        // The pictures are used again by SkinSheet at the end of Run, so packing must leave their
        // bitmaps alive.
        var skinPage = Atlas.Pack(context.ContentDir, "ui/skin", skin);

        var fx = new List<Pic>
        {
            Square("blocker", 512, (ink, s) =>
            {
                // rays that spin behind a found target
                for (var i = 0; i < 16; i++)
                {
                    // Sixteen wedges start 22.5 degrees apart and are 11.25 wide, so light and gap
                    // are equal and the pattern repeats every 22.5 degrees of spin.
                    var a0 = i * MathF.PI / 8;
                    var a1 = a0 + MathF.PI / 16;
                    ink.FillPath(Ink.Poly(new List<SKPoint> { new(0, 0), new(MathF.Cos(a0) * s * 0.5f, MathF.Sin(a0) * s * 0.5f), new(MathF.Cos(a1) * s * 0.5f, MathF.Sin(a1) * s * 0.5f) }, true), SKColor.Parse("#FFF4D0").WithAlpha(120));
                }
            }),
            Square("shadow", 128, (ink, s) =>
            {
                for (var i = 0; i < 8; i++)
                {
                    // Eight stacked ellipses shrink from 0.48 by 0.2 to 0.2 by 0.088 of the size:
                    // about 9 % black at the rim, rising to about 51 % in the middle.
                    ink.Shape(Ink.Ellipse(0, 0, s * (0.48f - i * 0.04f), s * (0.2f - i * 0.016f), 24), SKColors.Black.WithAlpha(22), 0, 0);
                }
            }),
        };
        for (var f = 0; f < 4; f++)
        {
            // A for loop has one shared variable, so the copy gives each drawing function a frame
            // number of its own.
            var k = f;
            // The star grows from 0.2 to 0.44 of the size over the four frames.
            fx.Add(Square($"sparkle_{f}", 96, (ink, s) => Star(ink, s * (0.2f + 0.08f * k), 4, SKColor.Parse("#FFF0A0"), 2f)));
            fx.Add(Square($"firework_{f}", 192, (ink, s) =>
            {
                var c = new[] { Red, Gold, Blue, Rose }[k];
                for (var i = 0; i < 12; i++)
                {
                    var a = i * MathF.PI / 6;
                    // Both ends of a spoke move outward, the outer one faster: from 0.08 to 0.16
                    // in the first frame, from 0.32 to 0.46 in the last. The burst flies apart
                    // while its spokes lengthen.
                    var r0 = s * (0.08f + 0.08f * k);
                    var r1 = s * (0.16f + 0.1f * k);
                    ink.Line(MathF.Cos(a) * r0, MathF.Sin(a) * r0, MathF.Cos(a) * r1, MathF.Sin(a) * r1, 4f, c);
                }
            }));
            fx.Add(Square($"coin_{f}", 96, (ink, s) =>
            {
                // a turning coin: four widths make the spin
                var w = s * 0.4f * new[] { 1f, 0.7f, 0.25f, 0.7f }[k];
                var p = ink.Shape(Ink.Ellipse(0, 0, w, s * 0.4f, 24), Gold, 3f, 0.3f);
                ink.Hatch(p, Shade(Gold), 5f, 0.3f, 1.2f);
            }));
            // Petals are 72 degrees apart and each frame turns 18, so a fifth frame would match
            // the first and the loop has no seam.
            fx.Add(Square($"flower_{f}", 96, (ink, s) => Flower(ink, s * 0.42f, k * 18f)));
        }

        var fxPage = Atlas.Pack(context.ContentDir, "ui/effects", fx);

        WriteEffectSkeletons(context);

        // Draw each card inside the loop: the logo functions use a typeface that is disposed when
        // the enumeration ends, so collecting them first and drawing later would fail.
        foreach (var (name, draw) in Logos(context.ContentDir))
        {
            // Origin in the middle of the card, so x runs from -512 to 512 and y from -256 to 256,
            // upward.
            using var surf = new Surface(1024, 512, 512, 256);
            draw(new Ink(surf.Canvas, new Rand("logo/" + name)));
            using var bmp = surf.Take();
            Files.WritePng(context.PathOf($"ui/logos/{name}.png"), bmp);
        }

        // The part after # is the picture's name in the skin atlas, so renaming loupe_mask or
        // loupe_ring above means changing it here too.
        Files.WriteJson(context.PathOf("ui/target_shapes.json"), new System.Text.Json.Nodes.JsonObject
        {
            ["asset"] = "TargetShapes",
            ["fields"] = new System.Text.Json.Nodes.JsonObject
            {
                ["shapes"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
                {
                    ["shape"] = "Circle", ["mask"] = Maps.Tpl.Asset("ui/skin#loupe_mask"), ["outline"] = Maps.Tpl.Asset("ui/skin#loupe_ring"),
                }),
            },
        });

        // Without a sheets folder neither the contact sheet nor the size line is produced; the
        // game content is complete by this point.
        if (context.SheetsDir != null)
        {
            SkinSheet(Path.Combine(context.SheetsDir, "skin.png"), skin.Concat(fx).ToList());
            Console.WriteLine($"  ui/skin {skinPage.Width}x{skinPage.Height}, ui/effects {fxPage.Width}x{fxPage.Height}");
        }
    }

    /// <summary>
    /// Short effects as one-bone skeletons over the effect pictures: the effect generator spawns these.
    /// "play" loops; a burst reads well once and repeats without a seam.
    /// </summary>
    private static void WriteEffectSkeletons(ForgeContext context)
    {
        // Clears the whole effects folder, not just the two files written here, so anything else
        // that belongs in it has to be written after this step.
        var dir = context.PathOf("effects");
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        var ease = new System.Text.Json.Nodes.JsonArray(0.42, 0, 0.58, 1);
        // Builds one animation key and leaves out what isn't given. Y is written together with x,
        // so pass both or neither. The last key of a track takes curve: false, as no key follows
        // for it to ease towards.
        System.Text.Json.Nodes.JsonObject Key(double t, double? value = null, double? x = null, double? y = null, bool curve = true)
        {
            var k = new System.Text.Json.Nodes.JsonObject { ["time"] = t };
            if (value != null) k["value"] = value;
            if (x != null) { k["x"] = x; k["y"] = y; }
            // A JSON node can have one parent, so each key needs its own copy of the curve; adding
            // the shared array twice would throw.
            if (curve) k["curve"] = ease.DeepClone();
            return k;
        }

        // Writes a skeleton with one slot, fx, on one bone below the root. Frames become timed
        // attachment swaps in that slot, while bones carries the movement and may be empty, as it
        // is for the coin.
        void Effect(string name, string firstRegion, string[] frames, double duration, System.Text.Json.Nodes.JsonObject bones)
        {
            var attachments = new System.Text.Json.Nodes.JsonObject();
            // The starting picture has to be among the attachments even if frames omits it.
            // Distinct drops the repeat when it is also the first frame, as with coin_0.
            foreach (var f in frames.Prepend(firstRegion).Distinct())
            {
                attachments[f] = new System.Text.Json.Nodes.JsonObject { ["region"] = f, ["x"] = 0, ["y"] = 0, ["rotation"] = 0, ["scaleX"] = 1, ["scaleY"] = 1 };
            }

            var play = new System.Text.Json.Nodes.JsonObject { ["duration"] = duration, ["bones"] = bones };
            // A single frame needs no swaps: the slot's own attachment already shows it.
            if (frames.Length > 1)
            {
                var keys = new System.Text.Json.Nodes.JsonArray();
                for (var i = 0; i < frames.Length; i++)
                {
                    // Frames share the duration equally and the last one holds to the end: the
                    // coin swaps at 0, 0.125, 0.25 and 0.375 of its 0.5 seconds.
                    keys.Add(new System.Text.Json.Nodes.JsonObject { ["time"] = Math.Round(duration * i / frames.Length, 3), ["name"] = frames[i] });
                }

                play["slots"] = new System.Text.Json.Nodes.JsonObject { ["fx"] = new System.Text.Json.Nodes.JsonObject { ["attachment"] = keys } };
            }

            // The 96 by 96 size matches the coin and flower pictures; an effect with larger
            // pictures would need other numbers here.
            Files.WriteJson(context.PathOf($"effects/{name}.skeleton.json"), new System.Text.Json.Nodes.JsonObject
            {
                ["skeleton"] = 1, ["atlas"] = "ui/effects", ["width"] = 96, ["height"] = 96,
                ["bones"] = new System.Text.Json.Nodes.JsonArray(
                    new System.Text.Json.Nodes.JsonObject { ["name"] = "root" },
                    new System.Text.Json.Nodes.JsonObject { ["name"] = "fx", ["parent"] = "root", ["x"] = 0, ["y"] = 0, ["rotation"] = 0, ["scaleX"] = 1, ["scaleY"] = 1, ["length"] = 0 }),
                ["slots"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["name"] = "fx", ["bone"] = "fx", ["attachment"] = firstRegion, ["color"] = "FFFFFFFF" }),
                ["attachments"] = new System.Text.Json.Nodes.JsonObject { ["fx"] = attachments },
                ["animations"] = new System.Text.Json.Nodes.JsonObject { ["play"] = play },
            });
        }

        // sparkle and firework skeletons come from the effects step, which plays them once from pools
        Effect("coin", "coin_0", Enumerable.Range(0, 4).Select(i => $"coin_{i}").ToArray(), 0.5, new System.Text.Json.Nodes.JsonObject());
        // The flower rises 12 units by 0.4 s and is back at 0 at 0.8 s, which equals the duration,
        // so the hop loops without a jump.
        Effect("flower", "flower_0", Enumerable.Range(0, 4).Select(i => $"flower_{i}").ToArray(), 0.8, new System.Text.Json.Nodes.JsonObject
        {
            ["fx"] = new System.Text.Json.Nodes.JsonObject
            {
                ["translate"] = new System.Text.Json.Nodes.JsonArray(Key(0, x: 0, y: 0), Key(0.4, x: 0, y: 12), Key(0.8, x: 0, y: 0, curve: false)),
            },
        });
    }

    private static SKPath Circle(float r)
    {
        var p = new SKPath();
        p.AddCircle(0, 0, r);
        return p;
    }

    /// <summary>
    /// Puts the origin in the middle, so drawings range over -size / 2 to size / 2 and can mirror
    /// by sign. The drawing function runs before this returns, and Take must follow it, since it
    /// hands over the finished bitmap.
    /// </summary>
    private static Pic Square(string name, int size, Action<Ink, float> draw)
    {
        using var s = new Surface(size, size, size / 2f, size / 2f);
        draw(new Ink(s.Canvas, new Rand("skin/" + name)), size);
        return new Pic(name, s.Take());
    }

    /// <summary>
    /// Same as Square for pictures that aren't square. It shares its name with the type: Pic(...)
    /// calls this method, new Pic(...) builds the result.
    /// </summary>
    private static Pic Pic(string name, int w, int h, Action<Ink, float, float> draw)
    {
        using var s = new Surface(w, h, w / 2f, h / 2f);
        draw(new Ink(s.Canvas, new Rand("skin/" + name)), w, h);
        return new Pic(name, s.Take());
    }

    /// <summary>
    /// Adds one border width for all four sides. Twice the border has to stay below both width and
    /// height to leave a middle to stretch: the progress bars, at 36 of 40, are the tightest.
    /// </summary>
    private static Pic Sliced(string name, int w, int h, int border, Action<Ink, float, float> draw)
    {
        using var s = new Surface(w, h, w / 2f, h / 2f);
        draw(new Ink(s.Canvas, new Rand("skin/" + name)), w, h);
        return new Pic(name, s.Take(), border: new[] { border, border, border, border });
    }

    private static void PanelShape(Ink ink, float w, float h, SKColor fill, float line)
    {
        // The thin inner line runs 8 pixels inside the edge, and its radius of 10 is the outer 18
        // less the same 8, so the corners stay parallel.
        var p = ink.Shape(Ink.Box(-w / 2 + 6, -h / 2 + 6, w / 2 - 6, h / 2 - 6, 18), fill, line, 0.8f, false);
        ink.Outline(Ink.Smooth(Ink.Box(-w / 2 + 14, -h / 2 + 14, w / 2 - 14, h / 2 - 14, 10), true), 1.2f, true, Dark(fill, 0.3f));
        _ = p;
    }

    private static void Button(Ink ink, float w, float h, SKColor c, bool pressed)
    {
        // The dark lower box shows below the face as a lip, 8 pixels high, or 2 when pressed. At h
        // = 96 the face spans -36 to 44 at rest and -42 to 38 pressed: it sinks by 6 and keeps its
        // height of 80.
        var drop = pressed ? 2f : 8f;
        ink.Shape(Ink.Box(-w / 2 + 5, -h / 2 + 4, w / 2 - 5, h / 2 - 4 - (8 - drop), 22), Dark(c, 0.35f), 3.5f, 0.4f, false);
        var face = ink.Shape(Ink.Box(-w / 2 + 5, -h / 2 + 4 + drop, w / 2 - 5, h / 2 - 4 - (pressed ? 6 : 0), 22), pressed ? Dark(c, 0.1f) : c, 3.5f, 0.4f, false);
        ink.Hatch(face, Shade(c), 6f, 0.25f, 1.2f);
        // The highlight sinks by the same 6 pixels, so it stays at the same place on the face.
        ink.Line(-w / 2 + 24, h / 2 - 16 - (pressed ? 6 : 0), w / 2 - 40, h / 2 - 16 - (pressed ? 6 : 0), 3f, SKColors.White.WithAlpha(140));
    }

    private static void Cell(Ink ink, float s, SKColor fill, bool found)
    {
        ink.Shape(Ink.Ellipse(0, 0, s * 0.46f, s * 0.46f, 30), fill, 3f, 0.5f);
        // Tick and padlock take the same spot at the lower right, so a cell changes state without
        // its middle, where the figure goes, being touched.
        if (found)
        {
            ink.Line(new SKPoint[] { new(s * 0.12f, -s * 0.3f), new(s * 0.22f, -s * 0.4f), new(s * 0.42f, -s * 0.16f) }, 7f, 0.3f, Green, false);
        }
        else
        {
            LockIcon(ink, s * 0.32f, -s * 0.3f, s * 0.2f);
        }
    }

    private static void LockIcon(Ink ink, float x, float y, float s)
    {
        var arc = new List<SKPoint>();
        // The shackle is a half circle of eight segments whose legs end at y + 0.3 s, exactly the
        // top of the body. The body is drawn afterwards and covers the ends.
        for (var i = 0; i <= 8; i++)
        {
            var a = MathF.PI * i / 8;
            arc.Add(new SKPoint(x + MathF.Cos(a) * s * 0.3f, y + s * 0.3f + MathF.Sin(a) * s * 0.38f));
        }

        ink.Line(arc, s * 0.13f, 0.1f, null, false);
        // Line widths scale with s as well, because the padlock is drawn at about 32 pixels in a
        // cell and about 90 as an icon.
        var b = ink.Shape(Ink.Box(x - s * 0.48f, y - s * 0.45f, x + s * 0.48f, y + s * 0.3f, s * 0.1f), Gold, s * 0.08f, 0.2f, false);
        ink.Dot(x, y - s * 0.1f, s * 0.1f);
        _ = b;
    }

    private static void Marker(Ink ink, float s, SKColor c, bool locked)
    {
        // A pin with its point at the bottom, 0.45 of the size below the origin, so the tip is not
        // at the picture's centre.
        ink.Shape(new List<SKPoint> { new(0, -s * 0.45f), new(-s * 0.3f, 0), new(-s * 0.3f, s * 0.3f), new(0, s * 0.45f), new(s * 0.3f, s * 0.3f), new(s * 0.3f, 0) }, c, 3f, 0.3f);
        if (locked)
        {
            LockIcon(ink, 0, 0, s * 0.45f);
        }
        else
        {
            Star(ink, s * 0.2f, 5, Paper, 2f);
        }
    }

    private static void Star(Ink ink, float r, int points, SKColor c, float line)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < points * 2; i++)
        {
            // Starts at 90 degrees so that one tip points straight up. Even corners are tips and
            // odd ones lie at 0.42 of the radius: five points make ten corners, 36 degrees apart.
            var a = MathF.PI / 2 + i * MathF.PI / points;
            var rr = i % 2 == 0 ? r : r * 0.42f;
            pts.Add(new SKPoint(MathF.Cos(a) * rr, MathF.Sin(a) * rr));
        }

        ink.Shape(pts, c, line, 0.2f, false);
    }

    private static void Flower(Ink ink, float r, float turn)
    {
        for (var i = 0; i < 5; i++)
        {
            // Petal centres lie at half the radius and petals are 0.42 wide, so the flower reaches
            // 0.92 r and neighbours overlap. The middle disc comes last to cover where they meet.
            var a = (turn + i * 72) * MathF.PI / 180;
            ink.Shape(Ink.Ellipse(MathF.Cos(a) * r * 0.5f, MathF.Sin(a) * r * 0.5f, r * 0.42f, r * 0.42f, 12), Rose, 2.5f, 0.3f);
        }

        ink.Circle(0, 0, r * 0.32f, Gold, 2.5f);
    }

    private static void Hand(Ink ink, float s, bool left)
    {
        ink.Canvas.Save();
        if (left)
        {
            // Mirrors the drawing about the vertical axis, so the left hand follows any change
            // made to the right one.
            ink.Canvas.Scale(-1, 1);
        }

        var skin = SKColor.Parse("#F3D3B4");
        // index finger up on the thumb side, the other fingers folded: reads as "tap here"
        var palm = ink.Shape(new List<SKPoint> { new(-s * 0.24f, s * 0.1f), new(s * 0.24f, s * 0.06f), new(s * 0.26f, -s * 0.22f), new(s * 0.1f, -s * 0.4f), new(-s * 0.14f, -s * 0.4f), new(-s * 0.28f, -s * 0.18f) }, skin, 5f, 0.8f);
        ink.Hatch(palm, Shade(skin), 8f, 0.3f, 1.5f);
        for (var i = 0; i < 3; i++)
        {
            ink.Shape(Ink.Ellipse(-s * 0.02f + i * s * 0.095f, s * 0.08f - i * s * 0.012f, s * 0.055f, s * 0.075f, 12), skin, 4f, 0.3f);
        }

        ink.Shape(Ink.Box(-s * 0.24f, s * 0.02f, -s * 0.09f, s * 0.44f, s * 0.07f), skin, 5f, 0.6f);
        ink.Line(-s * 0.22f, s * 0.36f, -s * 0.11f, s * 0.36f, 2f);
        ink.Shape(new List<SKPoint> { new(-s * 0.27f, -s * 0.1f), new(-s * 0.38f, s * 0.0f), new(-s * 0.32f, s * 0.06f), new(-s * 0.2f, -s * 0.02f) }, skin, 4f, 0.4f);
        // The sleeve is drawn last so that it covers the wrist end of the palm.
        ink.Shape(Ink.Box(-s * 0.18f, -s * 0.5f, s * 0.14f, -s * 0.38f, 4), Blue, 5f, 0.5f, false);
        ink.Canvas.Restore();
    }

    /// <summary>
    /// Pairs each icon's name with its drawing. Run draws them at 128 pixels, but shapes are given
    /// as fractions of s, while line widths are plain pixels and would look thinner on a larger
    /// icon.
    /// </summary>
    private static IEnumerable<(string, Action<Ink, float>)> Icons()
    {
        yield return ("icon_coin", (ink, s) =>
        {
            var p = ink.Shape(Ink.Ellipse(0, 0, s * 0.4f, s * 0.4f, 24), Gold, 4f, 0.5f);
            ink.Hatch(p, Shade(Gold), 6f, 0.3f, 1.5f);
            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.27f, s * 0.27f, 18), true), 2.5f, true, Dark(Gold, 0.4f));
            Star(ink, s * 0.14f, 5, Light(Gold, 0.5f), 2f);
        });
        yield return ("icon_flower", (ink, s) => Flower(ink, s * 0.38f, 0));
        yield return ("icon_arrow", (ink, s) =>
        {
            var p = ink.Shape(new List<SKPoint> { new(-s * 0.35f, -s * 0.12f), new(s * 0.05f, -s * 0.12f), new(s * 0.05f, -s * 0.3f), new(s * 0.4f, 0), new(s * 0.05f, s * 0.3f), new(s * 0.05f, s * 0.12f), new(-s * 0.35f, s * 0.12f) }, Red, 4f, 0.5f, false);
            ink.Hatch(p, Shade(Red), 6f, 0.3f, 1.5f);
        });
        yield return ("icon_hotcold", (ink, s) =>
        {
            ink.Shape(Ink.Box(-s * 0.09f, -s * 0.15f, s * 0.09f, s * 0.4f, s * 0.09f), Paper, 4f, 0.4f);
            ink.Circle(0, -s * 0.25f, s * 0.16f, Red, 4f);
            // The red column has no outline and reaches down into the bulb, so the two merge into
            // one body of liquid inside the tube.
            ink.Shape(Ink.Box(-s * 0.04f, -s * 0.2f, s * 0.04f, s * 0.2f, s * 0.03f), Red, 0, 0.1f, false);
            for (var i = 0; i < 4; i++)
            {
                ink.Line(s * 0.12f, s * (0.3f - i * 0.1f), s * 0.2f, s * (0.3f - i * 0.1f), 2.5f);
            }
        });
        yield return ("icon_quadrant", (ink, s) =>
        {
            ink.Shape(Ink.Box(-s * 0.38f, -s * 0.38f, s * 0.38f, s * 0.38f, 6), PaperDark, 4f, 0.5f, false);
            // With y upward this box is the top right quarter. The cross lines come last, so they
            // stay visible over its edges.
            ink.Shape(Ink.Box(0, 0, s * 0.38f, s * 0.38f, 6), Blue, 3f, 0.4f, false);
            ink.Line(0, -s * 0.38f, 0, s * 0.38f, 3f);
            ink.Line(-s * 0.38f, 0, s * 0.38f, 0, 3f);
        });
        yield return ("icon_multiplier", (ink, s) =>
        {
            // The coin sits slightly low and to the left to make room for the multiplication sign
            // at the upper right.
            var p = ink.Shape(Ink.Ellipse(-s * 0.08f, -s * 0.05f, s * 0.3f, s * 0.3f, 20), Gold, 4f, 0.4f);
            ink.Hatch(p, Shade(Gold), 6f, 0.3f, 1.5f);
            ink.Line(s * 0.14f, s * 0.14f, s * 0.36f, s * 0.36f, 6f, Red);
            ink.Line(s * 0.36f, s * 0.14f, s * 0.14f, s * 0.36f, 6f, Red);
        });
        yield return ("icon_pause", (ink, s) =>
        {
            ink.Shape(Ink.Box(-s * 0.25f, -s * 0.32f, -s * 0.06f, s * 0.32f, 5), Paper, 4f, 0.4f, false);
            ink.Shape(Ink.Box(s * 0.06f, -s * 0.32f, s * 0.25f, s * 0.32f, 5), Paper, 4f, 0.4f, false);
        });
        yield return ("icon_settings", (ink, s) =>
        {
            var pts = new List<SKPoint>();
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                // Sixteen corners alternate between 0.4 and 0.3 of the size, which makes eight
                // pointed teeth.
                var r = i % 2 == 0 ? s * 0.4f : s * 0.3f;
                pts.Add(new SKPoint(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }

            var p = ink.Shape(pts, SKColor.Parse("#A8A29A"), 4f, 0.3f, false);
            ink.Hatch(p, Shade(SKColor.Parse("#A8A29A")), 6f, 0.3f, 1.5f);
            ink.Circle(0, 0, s * 0.13f, Paper, 3.5f);
        });
        yield return ("icon_notebook", (ink, s) =>
        {
            var p = ink.Shape(Ink.Box(-s * 0.3f, -s * 0.38f, s * 0.3f, s * 0.38f, 6), Green, 4f, 0.5f, false);
            ink.Hatch(p, Shade(Green), 6f, 0.3f, 1.5f);
            ink.Line(-s * 0.2f, -s * 0.38f, -s * 0.2f, s * 0.38f, 3f);
            ink.Shape(Ink.Box(-s * 0.06f, s * 0.05f, s * 0.22f, s * 0.22f, 3), Paper, 2.5f, 0.3f, false);
        });
        yield return ("icon_camera", (ink, s) =>
        {
            ink.Shape(Ink.Box(-s * 0.4f, -s * 0.26f, s * 0.4f, s * 0.24f, 8), SKColor.Parse("#4A3E36"), 4f, 0.4f, false);
            ink.Shape(Ink.Box(-s * 0.15f, s * 0.2f, s * 0.12f, s * 0.34f, 4), SKColor.Parse("#4A3E36"), 3.5f, 0.3f, false);
            ink.Circle(0, -s * 0.02f, s * 0.17f, Blue, 4f);
            ink.Dot(-s * 0.05f, s * 0.04f, s * 0.04f, SKColors.White);
        });
        yield return ("icon_leaderboard", (ink, s) =>
        {
            // A podium: all bars stand on -0.35, and the middle one is tallest at 0.57 of the
            // size, then the left at 0.37 and the right at 0.27.
            ink.Shape(Ink.Box(-s * 0.4f, -s * 0.35f, -s * 0.14f, s * 0.02f, 3), Blue, 3.5f, 0.3f, false);
            ink.Shape(Ink.Box(-s * 0.13f, -s * 0.35f, s * 0.13f, s * 0.22f, 3), Gold, 3.5f, 0.3f, false);
            ink.Shape(Ink.Box(s * 0.14f, -s * 0.35f, s * 0.4f, -s * 0.08f, 3), Red, 3.5f, 0.3f, false);
            Star(ink, s * 0.1f, 5, Paper, 2f);
        });
        yield return ("icon_wheel", (ink, s) =>
        {
            var cols = new[] { Red, Gold, Blue, Green, Rose, Paper };
            for (var i = 0; i < 6; i++)
            {
                var a0 = i * MathF.PI / 3;
                var a1 = a0 + MathF.PI / 3;
                var pts = new List<SKPoint> { new(0, 0) };
                // Four chords of 15 degrees stand in for each 60 degree arc. They fall short of
                // the true circle by under half a pixel, which the 4 pixel rim drawn later hides.
                for (var j = 0; j <= 4; j++)
                {
                    var a = a0 + (a1 - a0) * j / 4;
                    pts.Add(new SKPoint(MathF.Cos(a) * s * 0.4f, MathF.Sin(a) * s * 0.4f));
                }

                ink.FillPath(Ink.Poly(pts, true), cols[i]);
            }

            ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, s * 0.4f, s * 0.4f, 24), true), 4f, true);
            ink.Circle(0, 0, s * 0.07f, SKColor.Parse("#4A3E36"), 2f);
        });
        yield return ("icon_calendar", (ink, s) =>
        {
            ink.Shape(Ink.Box(-s * 0.36f, -s * 0.36f, s * 0.36f, s * 0.3f, 6), Paper, 4f, 0.4f, false);
            ink.Shape(Ink.Box(-s * 0.36f, s * 0.12f, s * 0.36f, s * 0.3f, 6), Red, 3.5f, 0.3f, false);
            for (var i = 0; i < 3; i++)
            for (var j = 0; j < 2; j++)
            {
                ink.Dot(-s * 0.2f + i * s * 0.2f, -s * 0.05f - j * s * 0.17f, s * 0.04f);
            }
        });
        yield return ("icon_zen", (ink, s) =>
        {
            for (var i = 0; i < 3; i++)
            {
                var r = s * (0.12f + i * 0.1f);
                ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, r, r * 0.8f, 20), true), 3f, true, Green);
            }

            ink.Shape(Ink.Ellipse(0, s * 0.02f, s * 0.08f, s * 0.14f, 12), Green, 2.5f, 0.2f);
        });
        yield return ("icon_daily", (ink, s) =>
        {
            ink.Circle(0, 0, s * 0.2f, Gold, 4f);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                // Rays start at 0.27, clear of the disc's edge at 0.2, so they read as separate
                // strokes.
                ink.Line(MathF.Cos(a) * s * 0.27f, MathF.Sin(a) * s * 0.27f, MathF.Cos(a) * s * 0.4f, MathF.Sin(a) * s * 0.4f, 4f, Dark(Gold, 0.3f));
            }
        });
        yield return ("icon_back", (ink, s) =>
        {
            // Points the other way from icon_arrow, with a slightly thinner shaft: 0.1 of the size
            // each side of the middle instead of 0.12.
            ink.Shape(new List<SKPoint> { new(s * 0.35f, -s * 0.1f), new(-s * 0.05f, -s * 0.1f), new(-s * 0.05f, -s * 0.3f), new(-s * 0.4f, 0), new(-s * 0.05f, s * 0.3f), new(-s * 0.05f, s * 0.1f), new(s * 0.35f, s * 0.1f) }, Paper, 4f, 0.4f, false);
        });
        yield return ("icon_close", (ink, s) =>
        {
            ink.Line(-s * 0.28f, -s * 0.28f, s * 0.28f, s * 0.28f, 11f, Red);
            ink.Line(-s * 0.28f, s * 0.28f, s * 0.28f, -s * 0.28f, 11f, Red);
        });
        // The shackle rises further above the anchor than the body hangs below it, so the small
        // shift down brings the padlock nearer the middle.
        yield return ("icon_lock", (ink, s) => LockIcon(ink, 0, -s * 0.05f, s * 0.7f));
    }

    private static IEnumerable<(string, Action<Ink>)> Logos(string contentDir)
    {
        // the shipped font, not whatever the machine has, so the cards come out the same everywhere
        var shipped = Path.Combine(contentDir, "fonts", "NotoSans-Bold.ttf");
        // If the shipped font is missing or can't be read, the default typeface is used and the
        // lettering then depends on the machine. The face stays open while the caller enumerates
        // and is disposed afterwards.
        using var face = (File.Exists(shipped) ? SKTypeface.FromFile(shipped) : null) ?? SKTypeface.Default;
        // publisher: a round orange seal with a wave
        yield return ("orvana", ink =>
        {
            ink.Canvas.Clear(SKColor.Parse("#F6EDD7"));
            var p = ink.Shape(Ink.Ellipse(-270, 0, 130, 130, 40), SKColor.Parse("#D9834A"), 7f, 1f);
            ink.Hatch(p, Shade(SKColor.Parse("#D9834A")), 9f, 0.3f, 2f);
            ink.Line(new SKPoint[] { new(-370, -10), new(-320, 30), new(-270, -10), new(-220, 30), new(-170, -10) }, 12f, 0.5f, SKColor.Parse("#F6EDD7"));
            Word(ink, "ORVANA", -110, -30, 120, SKColor.Parse("#4A3E36"));
        });
        // porting studio: a tower of three blocks
        yield return ("tarnwick", ink =>
        {
            ink.Canvas.Clear(SKColor.Parse("#E8EEF0"));
            var cols = new[] { Blue, Green, Gold };
            for (var i = 0; i < 3; i++)
            {
                // Each block is 70 high and sits 80 above the last, leaving gaps of 10, and shifts
                // 18 to the right so the tower leans.
                var b = ink.Shape(Ink.Box(-360 + i * 18, -120 + i * 80, -200 + i * 18, -50 + i * 80, 8), cols[i], 6f, 1f, false);
                ink.Hatch(b, Shade(cols[i]), 9f, 0.3f, 2f);
            }

            Word(ink, "Tarnwick", -150, -30, 110, SKColor.Parse("#2F4A5E"));
        });
        // developer: an ink eye peeking through a keyhole
        yield return ("brimlo", ink =>
        {
            ink.Canvas.Clear(SKColor.Parse("#2F2A26"));
            var p = ink.Shape(new List<SKPoint> { new(-330, 60), new(-290, 110), new(-250, 60), new(-270, -110), new(-310, -110) }, SKColor.Parse("#F6EDD7"), 6f, 1f);
            ink.Circle(-290, 40, 26, SKColor.Parse("#3F7FB0"), 5f);
            ink.Dot(-284, 44, 10);
            _ = p;
            Word(ink, "brimlo", -180, -30, 140, SKColor.Parse("#F6EDD7"));
        });

        void Word(Ink ink, string text, float x, float y, float size, SKColor color)
        {
            using var font = new SKFont(face, size);
            using var paint = new SKPaint { IsAntialias = true, Color = color };
            // X and y are the left end of the baseline in y-up space. Y is negated here and the
            // flip below negates it again: -30 becomes 30 and then -30, with the letters upright.
            using var path = font.GetTextPath(text, new SKPoint(x, -y));
            // the text path is y-down; flip it into the card's y-up space
            path.Transform(SKMatrix.CreateScale(1, -1));
            ink.FillPath(path, color);
            ink.Outline(path, 2f, true, Dark(color, 0.5f));
        }
    }

    /// <summary>
    /// Lays every picture out on a ten-column grid for people to look over. It reads the bitmaps
    /// and doesn't change them.
    /// </summary>
    private static void SkinSheet(string path, List<Pic> pics)
    {
        const int cell = 180;
        const int cols = 10;
        // Rounds up so that a part-filled last row gets its space: 41 pictures need 5 rows.
        var rows = (pics.Count + cols - 1) / cols;
        using var s = new Surface(cols * cell, rows * cell);
        s.Canvas.Clear(SKColor.Parse("#B8A890"));
        using var paint = new SKPaint { IsAntialias = true };
        // Drops the surface's y-up flip, so bitmaps aren't drawn upside down and the first row is
        // at the top.
        s.Canvas.ResetMatrix();
        for (var i = 0; i < pics.Count; i++)
        {
            var b = pics[i].Bitmap;
            // Large pictures shrink until the longer side is 160, and small ones keep their size:
            // the 560 by 360 card becomes 160 by about 103.
            var scale = MathF.Min(1, (cell - 20f) / MathF.Max(b.Width, b.Height));
            // Splits the leftover space evenly, so each picture is centred in its cell.
            var x = i % cols * cell + (cell - b.Width * scale) / 2;
            var y = i / cols * cell + (cell - b.Height * scale) / 2;
            using var img = SKImage.FromBitmap(b);
            s.Canvas.DrawImage(img, new SKRect(x, y, x + b.Width * scale, y + b.Height * scale), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        }

        using var bmp = s.Take();
        Files.WritePng(path, bmp);
    }
}
