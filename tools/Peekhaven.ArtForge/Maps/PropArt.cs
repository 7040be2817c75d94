/*
 * Paints one piece of map scenery per call, straight onto the canvas held by the given Ink. The
 * chosen kind selects one self-contained recipe, which stacks filled shapes, brush lines and
 * hatching from back to front, so a later step hides what it overlaps and the order of calls is
 * part of the picture. Where a recipe needs shade or stripes, it keeps the path returned by Shape,
 * which is the outline after its random shake, and hatches or clips to that. Sizes, places and
 * optional extras come from the passed generator, while the shake and the swelling of lines come
 * from the Ink's own, so inserting or reordering steps also changes the random values that later
 * steps receive.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Maps;

/// <summary>
/// Each name selects one case in PropArt.Draw. The switch there has no default, so a kind added
/// here without a case leaves the canvas untouched and raises no error.
/// </summary>
public enum PropKind { Tree, Pine, Palm, Bush, Rock, Barrel, Crate, Stall, Tent, Lamp, Fence, Cart, Boat, Well, Bench, Flowers, Snowman, Parasol, Haystack, Banner, Cactus, Reeds, Chimney, Stack, Pot, Bunting, House, Branch }

/// <summary>Scenery sprites in pixels at 100 per map unit, y up, origin at the middle of the base.</summary>
public static class PropArt
{
    /// <summary>
    /// Side length in pixels, equal to 4 map units. Draw neither reads it nor clips to it, so a
    /// recipe that grows has to be checked against it by hand. It is unrelated to the method
    /// Ink.Box used below.
    /// </summary>
    public const int Box = 400;
    private static readonly SKColor Wood = Hex("#A0714A");
    private static readonly SKColor WoodDark = Hex("#7A5532");

    /// <summary>
    /// In general a is the main colour and b the accent, but the wood, straw and metal kinds such
    /// as Barrel, Crate, Lamp and Haystack ignore both. The snowy flag matters to Tree, Pine, Bush,
    /// Fence, House and Branch; the other kinds draw the same with it on or off.
    /// </summary>
    public static void Draw(Ink ink, PropKind kind, SKColor a, SKColor b, Rand r, bool snowy)
    {
        switch (kind)
        {
            case PropKind.Tree:
            {
                // The trunk ends at y 95, while the crown centred on y 130 reaches down to about
                // 80, so the crown drawn next hides the trunk's flat top.
                ink.Shape(new List<SKPoint> { new(-9, 0), new(-7, 60), new(-3, 95), new(3, 95), new(8, 60), new(11, 0) }, WoodDark, 2f, 0.8f);
                var blobs = new List<SKPoint>();
                for (var i = 0; i < 14; i++)
                {
                    // Fourteen even steps round the circle, each with its own radius, give a lumpy
                    // crown. The factor 0.85 flattens it: a radius of 60 reaches 60 sideways but
                    // 51 up or down.
                    var ang = i * MathF.PI * 2 / 14;
                    var rr = r.Range(52f, 64f);
                    blobs.Add(new SKPoint(MathF.Cos(ang) * rr, 130 + MathF.Sin(ang) * rr * 0.85f));
                }

                var c = ink.Shape(blobs, a, 2.2f, 3f);
                // Coverage sets how far the shade reaches from the lower right, and 0.5 would
                // shade exactly half. At 0.35 on a crown about 120 by 100, the cut is 0.3 * 220 /
                // 2 = 33, which moves the shade's edge away from the middle and leaves more than
                // half the crown clear.
                ink.Hatch(c, Shade(a), 5f, 0.35f, 0.9f);
                for (var i = 0; i < 7; i++)
                {
                    var x = r.Range(-40f, 40f);
                    var y = r.Range(100f, 170f);
                    // A small peaked tick, 10 wide and 4 high, suggests a clump of leaves. The
                    // last argument turns tapering off, as a mark this short would otherwise thin
                    // out over much of its length.
                    ink.Line(new SKPoint[] { new(x, y), new(x + 5, y + 4), new(x + 10, y) }, 1.3f, 0.3f, Dark(a, 0.4f), false);
                }

                if (snowy)
                {
                    ink.Shape(new List<SKPoint> { new(-45, 160), new(-20, 186), new(25, 188), new(50, 162), new(20, 170), new(-10, 168) }, Hex("#F7F5F0"), 1.5f, 1.5f);
                }

                break;
            }
            case PropKind.Pine:
            {
                ink.Shape(Ink.Box(-7, 0, 7, 30, 2), WoodDark, 1.8f, 0.6f, false);
                for (var t = 0; t < 3; t++)
                {
                    // Tiers run from the bottom up, each narrower and starting below the tip of
                    // the one before. Bases lie at 20, 65 and 110 with half-widths 60, 45 and 30,
                    // and tips at 105, 140 and 175, so every new tier covers the previous tip.
                    var y0 = 20 + t * 45;
                    var w = 60 - t * 15;
                    var p = ink.Shape(new List<SKPoint> { new(-w, y0), new(0, y0 + 85 - t * 10), new(w, y0), new(w * 0.4f, y0 + 6), new(-w * 0.3f, y0 + 4) }, a, 2f, 1.2f, false);
                    ink.Hatch(p, Shade(a), 4.5f, 0.35f, 0.8f);
                    if (snowy)
                    {
                        // The cap shares the tier's tip, and its outer corners lie on the tier's
                        // slanted sides: for the lowest tier, 38 above the base the side is at
                        // about 33, which is 60 * 0.55. Change the tier's slope and these factors
                        // must follow. Drawing the cap inside the loop lets the next tier overlap
                        // it.
                        ink.Shape(new List<SKPoint> { new(-w * 0.55f, y0 + 38 - t * 4), new(0, y0 + 85 - t * 10), new(w * 0.55f, y0 + 38 - t * 4), new(w * 0.2f, y0 + 44), new(-w * 0.2f, y0 + 42) }, Hex("#F7F5F0"), 1.3f, 1f, false);
                    }
                }

                break;
            }
            case PropKind.Palm:
            {
                var trunk = new List<SKPoint>();
                for (var i = 0; i <= 8; i++)
                {
                    // The sine bends the trunk to the right as it climbs in steps of 22, from x 6
                    // at the ground to about x 19 at y 176.
                    trunk.Add(new SKPoint(MathF.Sin(i * 0.25f) * 14 + 6, i * 22));
                }

                // Tapering is off because a tapered line starts and ends at a quarter of its
                // width, which would leave the trunk pointed at the ground.
                ink.Line(trunk, 12f, 1f, Wood, false);
                for (var i = 1; i < 8; i++)
                {
                    // Bark rings skip both ends of the trunk, and their reach of 6 to each side
                    // matches half the trunk's width of 12. Change the two together.
                    ink.Line(trunk[i].X - 6, trunk[i].Y, trunk[i].X + 6, trunk[i].Y + 3, 1.2f);
                }

                var top = trunk[^1];
                for (var i = 0; i < 7; i++)
                {
                    // Seven fronds fan from 0.05 to 0.95 of a half turn, so the outer two stop
                    // just short of level. The leaf's middle lies 28 above its tip at every angle,
                    // which makes each frond arch up and then droop.
                    var ang = MathF.PI * (0.05f + i * 0.9f / 6);
                    var ex = top.X + MathF.Cos(ang) * 80;
                    var ey = top.Y + MathF.Sin(ang) * 40 - 20;
                    var mx = top.X + MathF.Cos(ang) * 45;
                    var my = top.Y + MathF.Sin(ang) * 40 + 8;
                    var p = ink.Shape(new List<SKPoint> { top, new(mx, my + 8), new(ex, ey), new(mx, my - 6) }, a, 1.6f, 0.8f);
                    ink.Line(top.X, top.Y, ex, ey, 1f, Dark(a, 0.4f));
                    _ = p;
                }

                // The nuts come after the fronds so that they cover the point where all seven
                // meet.
                ink.Circle(top.X - 6, top.Y - 6, 7, Hex("#7A5532"), 1.3f);
                ink.Circle(top.X + 6, top.Y - 8, 7, Hex("#6B4430"), 1.3f);
                break;
            }
            case PropKind.Bush:
            {
                var pts = new List<SKPoint>();
                for (var i = 0; i < 12; i++)
                {
                    // Dividing by 11 makes the 12 points include both ends of the half circle,
                    // each at y 4. The closing segment between them forms the base.
                    var ang = MathF.PI * i / 11;
                    pts.Add(new SKPoint(MathF.Cos(ang) * r.Range(44f, 54f), 4 + MathF.Sin(ang) * r.Range(36f, 46f)));
                }

                var p = ink.Shape(pts, a, 2f, 2f);
                ink.Hatch(p, Shade(a), 4.5f, 0.4f, 0.8f);
                // Berries depend on this draw from r and not on b, so the number of values taken
                // from r differs from bush to bush.
                if (r.Chance(0.5f))
                {
                    for (var i = 0; i < 6; i++)
                    {
                        ink.Circle(r.Range(-35f, 35f), r.Range(12f, 38f), 3.5f, b, 1f);
                    }
                }

                if (snowy)
                {
                    ink.Shape(new List<SKPoint> { new(-38, 30), new(-10, 48), new(30, 44), new(44, 24), new(10, 36) }, Hex("#F7F5F0"), 1.4f, 1f);
                }

                break;
            }
            case PropKind.Rock:
            {
                var p = ink.Shape(new List<SKPoint> { new(-36, 0), new(-30, 26), new(-8, 40), new(18, 34), new(38, 12), new(34, 0) }, a, 2f, 1.5f, false);
                ink.Hatch(p, Shade(a), 4f, 0.45f, 0.8f);
                ink.Line(-10, 20, 4, 14, 1.2f);
                break;
            }
            case PropKind.Barrel:
            {
                var p = ink.Shape(new List<SKPoint> { new(-22, 0), new(-27, 30), new(-22, 60), new(22, 60), new(27, 30), new(22, 0) }, Wood, 2f, 0.6f);
                ink.Hatch(p, Shade(Wood), 3.5f, 0.35f);
                ink.Line(-26, 14, 26, 14, 2.2f, Hex("#4A4440"));
                ink.Line(-26, 46, 26, 46, 2.2f, Hex("#4A4440"));
                // The lid is a flat ellipse centred on the barrel's top edge and drawn last, so it
                // hides that edge and shows the barrel slightly from above.
                ink.Shape(Ink.Ellipse(0, 60, 22, 5, 14), Hex("#C8A070"), 1.6f, 0.3f);
                break;
            }
            case PropKind.Crate:
            {
                var p = ink.Shape(Ink.Box(-28, 0, 28, 50, 1), Hex("#C8A070"), 2f, 0.6f, false);
                ink.Line(-26, 3, 26, 47, 1.6f, WoodDark);
                ink.Line(-28, 25, 28, 25, 1.4f, WoodDark);
                // Hatching after the planks lets the shade fall across them too, and clipping to p
                // keeps it inside the crate.
                ink.Hatch(p, Shade(Hex("#C8A070")), 3.5f, 0.3f);
                break;
            }
            case PropKind.Stall:
            {
                ink.Shape(Ink.Box(-70, 0, 70, 50, 2), Wood, 2f, 0.7f, false);
                ink.Shape(Ink.Box(-74, 48, 74, 56, 1), WoodDark, 1.6f, 0.4f, false);
                for (var i = 0; i < 7; i++)
                {
                    // A radius of 8 at y 62 puts the bottom of the goods at 54, just below the
                    // counter's top at 56, so they appear to rest on it.
                    ink.Circle(-55 + i * 18, 62, 8, i % 2 == 0 ? b : Light(b, 0.3f), 1.2f);
                }

                ink.Line(-66, 56, -66, 120, 2.4f, WoodDark);
                ink.Line(66, 56, 66, 120, 2.4f, WoodDark);
                var awn = new List<SKPoint> { new(-82, 112), new(-70, 150), new(70, 150), new(82, 112) };
                var ap = ink.Shape(awn, a, 2f, 0.6f, false);
                // Stripes run from y 100 to 160, past the awning's 112 to 150, and the clip trims
                // them to its shape. Clips only shrink until Restore, so without this pair
                // everything drawn later on the canvas would be cut to the awning as well.
                ink.Canvas.Save();
                ink.Canvas.ClipPath(ap, SKClipOperation.Intersect, true);
                // Each stripe is 13 wide in a period of 26, so the awning's own colour shows
                // through in equal bands between them.
                for (var x = -80f; x < 80; x += 26)
                {
                    ink.FillPath(Ink.Poly(new List<SKPoint> { new(x, 100), new(x + 13, 100), new(x + 11, 160), new(x - 2, 160) }, true), Hex("#F4ECD8"));
                }

                ink.Canvas.Restore();
                // The stripes have painted over the inner half of the first outline, so the edge
                // is inked again. The same order is used for the tent and the parasol.
                ink.Outline(Ink.Smooth(awn, true), 2f, true);
                for (var x = -78f; x < 80; x += 13)
                {
                    // Keeps the lower half of an 8-point ellipse as one scallop: the points at y
                    // 110 and the three below stay, the three at 114 and above go. The extra 0.5
                    // absorbs rounding in the sine, which could otherwise drop a side point. A
                    // half-width of 6.5 against a step of 13 makes neighbours touch.
                    ink.Shape(Ink.Ellipse(x + 6, 110, 6.5f, 6, 8).Where(q => q.Y <= 110.5f).ToList(), a, 1.2f, 0.2f);
                }

                ink.Hatch(Ink.Smooth(Ink.Box(-70, 0, 70, 50, 2), true), Shade(Wood), 4f, 0.35f);
                break;
            }
            case PropKind.Tent:
            {
                var p = ink.Shape(new List<SKPoint> { new(-80, 0), new(-40, 70), new(0, 130), new(40, 70), new(80, 0) }, a, 2.2f, 1f, false);
                ink.Canvas.Save();
                ink.Canvas.ClipPath(p, SKClipOperation.Intersect, true);
                for (var x = -80f; x < 80; x += 32)
                {
                    // Five wedges share the tent's peak and are 16 wide at the ground with gaps of
                    // 16, so the stripes narrow towards the top as cloth would.
                    ink.FillPath(Ink.Poly(new List<SKPoint> { new(0, 130), new(x, 0), new(x + 16, 0) }, true), b);
                }

                ink.Canvas.Restore();
                // A tension of 0.3 pulls the curve's control points close to the corners, keeping
                // the sides nearly straight. At the default of 1 they would bulge more.
                ink.Outline(Ink.Smooth(new List<SKPoint> { new(-80, 0), new(-40, 70), new(0, 130), new(40, 70), new(80, 0) }, true, 0.3f), 2.2f, true);
                ink.Shape(new List<SKPoint> { new(-16, 0), new(0, 52), new(16, 0) }, Dark(a, 0.6f), 1.6f, 0.4f, false);
                ink.Line(0, 130, 0, 155, 1.8f);
                ink.Shape(new List<SKPoint> { new(0, 155), new(24, 148), new(0, 141) }, b, 1.2f, 0.3f, false);
                break;
            }
            case PropKind.Lamp:
            {
                ink.Shape(Ink.Box(-8, 0, 8, 8, 2), Hex("#3E3A38"), 1.6f, 0.3f, false);
                // The post starts inside the foot and ends at the lantern, so its thinned ends
                // fall where other parts meet it.
                ink.Line(0, 6, 0, 150, 4f, Hex("#3E3A38"));
                ink.Shape(new List<SKPoint> { new(-12, 150), new(12, 150), new(16, 176), new(-16, 176) }, Hex("#F6D77A"), 2f, 0.3f, false);
                ink.Shape(new List<SKPoint> { new(-20, 176), new(20, 176), new(0, 192) }, Hex("#3E3A38"), 1.8f, 0.3f, false);
                break;
            }
            case PropKind.Fence:
            {
                for (var i = 0; i < 6; i++)
                {
                    var x = -75 + i * 30;
                    // Snow changes the colour of the wood here, to a darker tan, and adds no white
                    // shape. The two rails below repeat the same choice and have to stay in step
                    // with it.
                    ink.Shape(new List<SKPoint> { new(x - 6, 0), new(x - 6, 46), new(x, 54), new(x + 6, 46), new(x + 6, 0) }, snowy ? Hex("#C8A070") : Hex("#E6D6B4"), 1.6f, 0.5f, false);
                }

                ink.Shape(Ink.Box(-82, 14, 82, 21, 1), snowy ? Hex("#C8A070") : Hex("#E6D6B4"), 1.5f, 0.5f, false);
                ink.Shape(Ink.Box(-82, 34, 82, 41, 1), snowy ? Hex("#C8A070") : Hex("#E6D6B4"), 1.5f, 0.5f, false);
                break;
            }
            case PropKind.Cart:
            {
                var p = ink.Shape(new List<SKPoint> { new(-60, 22), new(-66, 66), new(60, 66), new(56, 22) }, Wood, 2f, 0.6f, false);
                ink.Hatch(p, Shade(Wood), 4f, 0.3f);
                for (var i = 0; i < 5; i++)
                {
                    // The load is centred at y 72 with radius 10, so it dips 4 below the bed's rim
                    // at 66. It is drawn after the bed and therefore overlaps its front.
                    ink.Circle(-40 + i * 20, 72, 10, i % 2 == 0 ? a : b, 1.3f);
                }

                ink.Line(56, 30, 100, 20, 2.2f, WoodDark);
                foreach (var wx in new[] { -36f, 36f })
                {
                    // Centre height and radius are both 20, which sets the wheel on the ground
                    // line. Keep them equal when resizing. Spokes of 17 stop inside the rim.
                    ink.Circle(wx, 20, 20, Hex("#8A6A4A"), 2f);
                    ink.Circle(wx, 20, 5, WoodDark, 1.2f);
                    for (var s = 0; s < 6; s++)
                    {
                        var ang = s * MathF.PI / 3;
                        ink.Line(wx, 20, wx + MathF.Cos(ang) * 17, 20 + MathF.Sin(ang) * 17, 1.1f);
                    }
                }

                break;
            }
            case PropKind.Boat:
            {
                var p = ink.Shape(new List<SKPoint> { new(-110, 40), new(-90, 4), new(80, 4), new(115, 44), new(0, 36) }, a, 2.2f, 1f, false);
                ink.Hatch(p, Shade(a), 4f, 0.35f);
                ink.Line(-100, 34, 108, 38, 2f, b);
                // The mast goes in before the sail, whose straight edge at x -6 stands 4 to the
                // right of it. The pennant at the top comes last.
                ink.Line(-10, 36, -10, 190, 3f, WoodDark);
                var sail = ink.Shape(new List<SKPoint> { new(-6, 60), new(-6, 185), new(70, 70) }, Hex("#F4ECD8"), 2f, 1f, false);
                ink.Hatch(sail, Shade(Hex("#E6D6B4")), 4f, 0.3f);
                ink.Shape(new List<SKPoint> { new(-10, 190), new(16, 183), new(-10, 176) }, b, 1.4f, 0.3f, false);
                break;
            }
            case PropKind.Well:
            {
                var p = ink.Shape(Ink.Box(-40, 0, 40, 40, 4), Hex("#B8B0A4"), 2f, 0.8f, false);
                // The outer loop has the inner one as its whole body. Integer division staggers
                // the courses: y 10 and 30 give an odd row starting at x -30, y 20 an even one
                // starting at -40, which is half of the 20 spacing.
                for (var y = 10; y < 40; y += 10)
                for (var x = -40 + (y / 10 % 2) * 10; x < 40; x += 20)
                {
                    ink.Line(x, y, x + 14, y, 1f);
                }

                ink.Hatch(p, Shade(Hex("#B8B0A4")), 4f, 0.3f);
                ink.Line(-34, 40, -34, 100, 3f, WoodDark);
                ink.Line(34, 40, 34, 100, 3f, WoodDark);
                // The roof is drawn over the posts, whose tops at y 100 lie within it, so no post
                // end shows.
                ink.Shape(new List<SKPoint> { new(-52, 92), new(0, 125), new(52, 92) }, a, 2f, 0.6f, false);
                ink.Line(0, 92, 0, 60, 1f);
                ink.Shape(Ink.Box(-7, 50, 7, 62, 1), Wood, 1.2f, 0.2f, false);
                break;
            }
            case PropKind.Bench:
            {
                ink.Shape(Ink.Box(-50, 22, 50, 30, 1), Wood, 1.8f, 0.4f, false);
                ink.Shape(Ink.Box(-50, 40, 50, 48, 1), Wood, 1.8f, 0.4f, false);
                foreach (var x in new[] { -42f, 42f })
                {
                    ink.Line(x, 0, x, 48, 3f, WoodDark);
                }

                break;
            }
            case PropKind.Flowers:
            {
                ink.Shape(Ink.Ellipse(0, 8, 50, 12, 14), Hex("#6E5A44"), 1.6f, 1f);
                for (var i = 0; i < 14; i++)
                {
                    var x = r.Range(-42f, 42f);
                    var h = r.Range(14f, 30f);
                    // The stem's tip leans by a random amount while the blossom stays above the
                    // root at x, so keep the lean well below the blossom's radius of 4.5 or the
                    // two come apart.
                    ink.Line(x, 8, x + r.Signed(3), 8 + h, 1.1f, Hex("#5E8A46"));
                    ink.Circle(x, 8 + h, 4.5f, i % 3 == 0 ? b : (i % 3 == 1 ? a : Hex("#F4ECD8")), 0.9f);
                }

                break;
            }
            case PropKind.Snowman:
            {
                ink.Circle(0, 26, 28, Hex("#F7F5F0"), 2f);
                ink.Circle(0, 72, 20, Hex("#F7F5F0"), 2f);
                ink.Circle(0, 104, 14, Hex("#F7F5F0"), 2f);
                ink.Dot(-5, 108, 2);
                ink.Dot(5, 108, 2);
                ink.Shape(new List<SKPoint> { new(0, 104), new(16, 101), new(0, 99) }, Hex("#E8883A"), 1f, 0.1f, false);
                // The scarf spans y 88 to 94 and covers the joint where the head's lower edge at
                // 90 meets the body's upper edge at 92.
                ink.Shape(Ink.Box(-16, 88, 16, 94, 2), a, 1.4f, 0.4f);
                ink.Line(-18, 74, -42, 92, 1.8f, WoodDark);
                ink.Line(18, 74, 40, 90, 1.8f, WoodDark);
                ink.Shape(Ink.Box(-11, 116, 11, 136, 1), Hex("#3E3632"), 1.4f, 0.3f, false);
                ink.Shape(Ink.Box(-17, 115, 17, 119, 1), Hex("#3E3632"), 1.2f, 0.2f, false);
                break;
            }
            case PropKind.Parasol:
            {
                ink.Line(0, 0, 0, 120, 4.5f, WoodDark);
                ink.Shape(Ink.Ellipse(0, 2, 10, 3.5f, 10), Hex("#C8B48A"), 1.2f, 0.3f);
                var pts = new List<SKPoint>();
                for (var i = 0; i <= 12; i++)
                {
                    var ang = MathF.PI * i / 12;
                    pts.Add(new SKPoint(MathF.Cos(ang) * 80, 110 + MathF.Sin(ang) * 34));
                }

                var p = ink.Shape(pts, a, 2f, 0.6f, false);
                ink.Canvas.Save();
                ink.Canvas.ClipPath(p, SKClipOperation.Intersect, true);
                // Steps of two colour every other eighth of the half turn, giving four wedges in b
                // and four left in a. The wedges reach 100 by 50, beyond the canopy's 80 by 34, so
                // that the clip and not their straight outer sides forms the edge.
                for (var i = 0; i < 8; i += 2)
                {
                    var a0 = MathF.PI * i / 8;
                    var a1 = MathF.PI * (i + 1) / 8;
                    ink.FillPath(Ink.Poly(new List<SKPoint> { new(0, 110), new(MathF.Cos(a0) * 100, 110 + MathF.Sin(a0) * 50), new(MathF.Cos(a1) * 100, 110 + MathF.Sin(a1) * 50) }, true), b);
                }

                ink.Canvas.Restore();
                ink.Outline(Ink.Smooth(pts, true), 2f, true);
                break;
            }
            case PropKind.Haystack:
            {
                var p = ink.Shape(new List<SKPoint> { new(-55, 0), new(-50, 40), new(-20, 72), new(20, 74), new(50, 42), new(56, 0) }, Hex("#E0BE6A"), 2f, 1.5f);
                ink.Hatch(p, Shade(Hex("#D0A850")), 3f, 0.45f, 0.7f);
                for (var i = 0; i < 10; i++)
                {
                    var x = r.Range(-40f, 40f);
                    var y = r.Range(8f, 60f);
                    // Straws are not clipped to the stack, so those starting high and far out can
                    // stick out past its edge.
                    ink.Line(x, y, x + r.Signed(8), y + 9, 0.9f, Hex("#A88436"));
                }

                break;
            }
            case PropKind.Banner:
            {
                ink.Line(0, 0, 0, 170, 3f, WoodDark);
                ink.Circle(0, 174, 5, Hex("#E8B84A"), 1.2f);
                // The fourth point, at y 104, lies above the two lower corners at 90 and cuts the
                // swallowtail into the cloth.
                var p = ink.Shape(new List<SKPoint> { new(2, 165), new(46, 165), new(46, 90), new(24, 104), new(2, 90) }, a, 2f, 0.6f, false);
                ink.Hatch(p, Shade(a), 4f, 0.3f);
                ink.Circle(24, 138, 10, b, 1.4f);
                break;
            }
            case PropKind.Cactus:
            {
                var c = Hex("#7FA65A");
                // A corner radius of 12 equals the half-width, so both ends of the trunk become
                // half rounds. Box limits the radius to half the shorter side, so a larger value
                // would change nothing.
                var p = ink.Shape(Ink.Box(-12, 0, 12, 110, 12), c, 2f, 0.6f);
                ink.Shape(new List<SKPoint> { new(-12, 50), new(-34, 52), new(-36, 86), new(-26, 86), new(-24, 62), new(-12, 62) }, c, 1.8f, 0.4f);
                ink.Shape(new List<SKPoint> { new(12, 40), new(32, 42), new(34, 70), new(26, 70), new(24, 52), new(12, 52) }, c, 1.8f, 0.4f);
                ink.Hatch(p, Shade(c), 3.5f, 0.3f);
                ink.Circle(0, 112, 5, b, 1f);
                break;
            }
            case PropKind.Reeds:
            {
                for (var i = 0; i < 9; i++)
                {
                    var x = -30 + i * 7.5f + r.Signed(2);
                    var h = r.Range(50f, 90f);
                    ink.Line(x, 0, x + r.Signed(6), h, 1.6f, Hex("#6E7A3A"));
                    if (i % 2 == 0)
                    {
                        // Every other stalk gets a head, starting with the first. It is centred on
                        // the stalk's foot at x, not on the leaning tip, so a stronger lean above
                        // would pull the two apart.
                        ink.Shape(Ink.Box(x - 3, h - 20, x + 3, h, 3), Hex("#7A5532"), 1f, 0.2f);
                    }
                }

                break;
            }
            case PropKind.Chimney:
            {
                var p = ink.Shape(Ink.Box(-20, 0, 20, 70, 1), a, 2f, 0.6f, false);
                for (var y = 12; y < 70; y += 12)
                {
                    ink.Line(-20, y, 20, y, 0.9f);
                }

                ink.Shape(Ink.Box(-24, 66, 24, 76, 1), Dark(a, 0.3f), 1.6f, 0.3f, false);
                ink.Hatch(p, Shade(a), 3.5f, 0.35f);
                for (var i = 0; i < 3; i++)
                {
                    // Each puff is further right, higher and larger: radius 8 at y 92, then 11 at
                    // 108, then 14 at 124. Alpha 200 of 255 lets the background show faintly
                    // through the fill.
                    ink.Circle(6 + i * 8, 92 + i * 16, 8 + i * 3, Hex("#E6E2DA").WithAlpha(200), 1f);
                }

                break;
            }
            case PropKind.Stack:
            {
                // The upper crate is last in the list, so it is drawn over the two it stands on.
                foreach (var (x, y) in new[] { (-28f, 0f), (28f, 0f), (0f, 48f) })
                {
                    var p = ink.Shape(Ink.Box(x - 26, y, x + 26, y + 46, 1), Hex("#C8A070"), 2f, 0.5f, false);
                    ink.Line(x - 24, y + 3, x + 24, y + 43, 1.4f, WoodDark);
                    ink.Hatch(p, Shade(Hex("#C8A070")), 3.5f, 0.3f);
                }

                break;
            }
            case PropKind.Pot:
            {
                var p = ink.Shape(new List<SKPoint> { new(-16, 0), new(-26, 30), new(-14, 56), new(14, 56), new(26, 30), new(16, 0) }, a, 2f, 0.5f);
                ink.Hatch(p, Shade(a), 3.5f, 0.35f);
                ink.Line(-20, 30, 20, 30, 1.5f, b);
                ink.Shape(Ink.Ellipse(0, 56, 14, 4, 12), Dark(a, 0.3f), 1.4f, 0.2f);
                break;
            }
            case PropKind.House:
            {
                var wall = SKColor.Parse(r.Pick(new[] { "#EAD9BC", "#E2CFC0", "#D9C3A0", "#DCE0D0", "#E8C8A8" }));
                // These are half the width and the full height of the wall. The roof, chimney and
                // windows below are placed from them, while the door keeps a fixed size, so a
                // wider house gets more wall and not a larger door.
                var w = r.Range(110f, 140f);
                var h = r.Range(110f, 150f);
                var body = ink.Shape(Ink.Box(-w, 0, w, h, 2), wall, 2.4f, 0.6f, false);
                ink.Hatch(body, Shade(wall), 6f, 0.3f, 1f);
                var roof = snowy ? Hex("#F7F5F0") : Dark(a, 0.15f);
                var rp = ink.Shape(new List<SKPoint> { new(-w - 16, h - 4), new(-w * 0.2f, h + 105), new(w * 0.2f, h + 105), new(w + 16, h - 4) }, roof, 2.4f, 0.8f, false);
                ink.Hatch(rp, Shade(roof), 6f, 0.35f, 1f);
                for (var y = h + 20; y < h + 100; y += 20)
                {
                    ink.Line(-w + (y - h) * 0.6f, y, w - (y - h) * 0.6f, y, 1f, Alpha(Dark(roof, 0.4f), 160));
                }

                // Drawn after the roof, the chimney stands in front of its slope and rises 15
                // above the ridge, which is at h + 105.
                ink.Shape(Ink.Box(w * 0.35f, h + 50, w * 0.55f, h + 120, 1), Hex("#A8483A"), 2f, 0.4f, false);
                ink.Shape(Ink.Box(-18, 0, 18, 64, 16), Hex("#6E4A30"), 2f, 0.4f, false);
                ink.Dot(10, 32, 2.5f, Hex("#E8B84A"));
                foreach (var wx in new[] { -w * 0.62f, w * 0.42f })
                {
                    // Snow switches the panes to the yellow that the lamp's glass also uses, so
                    // the windows look lit.
                    ink.Shape(Ink.Box(wx, h * 0.45f, wx + 36, h * 0.45f + 40, 2), snowy ? Hex("#F6D77A") : Hex("#8FB0B8"), 1.8f, 0.3f, false);
                    ink.Line(wx + 18, h * 0.45f, wx + 18, h * 0.45f + 40, 1.2f);
                    ink.Shape(Ink.Box(wx - 4, h * 0.45f - 8, wx + 40, h * 0.45f, 1), b, 1.4f, 0.3f, false);
                }

                // The left end moves with the wall's width, but the right end is fixed at -22,
                // which leaves a gap of 4 to the door's edge at -18.
                ink.Shape(new List<SKPoint> { new(-w * 0.7f, 72), new(-22, 72), new(-26, 86), new(-w * 0.7f - 4, 86) }, b, 1.6f, 0.3f, false);
                break;
            }
            case PropKind.Branch:
            {
                // leaves hanging into the picture from its edge, drawn over everything
                ink.Line(new SKPoint[] { new(-190, 210), new(-100, 170), new(0, 150), new(120, 120), new(180, 90) }, 9f, 1f, WoodDark, true);
                for (var i = 0; i < 16; i++)
                {
                    // Runs from 0 to 1 over the 16 leaves, taking them from about (-180, 200) down
                    // to (170, 90) along the branch, with a random offset around that line.
                    var t = i / 15f;
                    var bx = -180 + t * 350 + r.Signed(14);
                    var by = 200 - t * 110 + r.Signed(30);
                    // The last argument shifts where the 12 points sit on the ellipse and does not
                    // tilt it, so the leaf's long axis stays level. The calls to r run from left
                    // to right, and swapping them changes every later leaf.
                    var leaf = Ink.Ellipse(bx, by, r.Range(26f, 40f), r.Range(16f, 24f), 12, r.Range(0f, 3f));
                    var lp = ink.Shape(leaf, i % 3 == 0 ? Dark(a, 0.12f) : a, 1.8f, 1.2f);
                    ink.Hatch(lp, Shade(a), 4.5f, 0.4f, 0.8f);
                    if (snowy && i % 2 == 0)
                    {
                        ink.Shape(Ink.Ellipse(bx, by + 12, 20, 8, 10), Hex("#F7F5F0"), 1.2f, 0.6f);
                    }
                }

                // A fully transparent b means no berries. The test on b comes first, so in that
                // case Chance is not called and r does not advance.
                if (b.Alpha > 0 && r.Chance(0.6f))
                {
                    for (var i = 0; i < 5; i++)
                    {
                        ink.Circle(-120 + i * 60 + r.Signed(10), 130 - i * 12 + r.Signed(10), 7, b, 1.2f);
                    }
                }

                break;
            }
            case PropKind.Bunting:
            {
                ink.Line(-90, 0, -90, 150, 3f, WoodDark);
                ink.Line(90, 0, 90, 150, 3f, WoodDark);
                var rope = new List<SKPoint>();
                for (var i = 0; i <= 10; i++)
                {
                    var t = i / 10f;
                    // A half sine wave hangs the rope from y 145 at both poles down to 115 in the
                    // middle.
                    rope.Add(new SKPoint(-90 + 180 * t, 145 - 30 * MathF.Sin(t * MathF.PI)));
                }

                // The wobble is kept small because the flags below hang from the unshaken rope
                // points, and a larger shake would separate rope and flags.
                ink.Line(rope, 1.2f, 0.2f, Ink.InkColor, false);
                // The first and last rope points are at the poles and get no flag. Points are 18
                // apart and flags 14 wide, which leaves a gap of 4 between neighbours.
                for (var i = 1; i < 10; i++)
                {
                    var q = rope[i];
                    ink.Shape(new List<SKPoint> { new(q.X - 7, q.Y), new(q.X + 7, q.Y), new(q.X, q.Y - 20) }, i % 2 == 0 ? a : b, 1.2f, 0.2f, false);
                }

                break;
            }
        }
    }
}
