/*
 * Paints the parts of a character from the sizes, colours and kinds in its Look, using the Ink it
 * is handed. The public methods are independent of one another and keep no state, so the caller
 * decides which parts to draw and in what order. Inside a part, order is everything: later shapes
 * cover earlier ones, so things behind come first and shading or small details last. Head hands
 * the shared features to Face, and for humans also calls HairBack before the skull and HairFront
 * after it. Characters are turned slightly towards +x, which explains the many lopsided offsets.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Characters;

/// <summary>
/// Draws one body part of a character in its bone's space (y up, origin at the joint).
/// The same functions make the packed parts and the composed still frame, so both always agree.
/// </summary>
public static class CharacterArt
{
    private static readonly SKColor White = Hex("#FBF6EA");
    /// <summary>
    /// Alpha 110 of 255 leaves the cheek about 43% opaque, so the skin colour shows through the
    /// blush.
    /// </summary>
    private static readonly SKColor Cheek = Hex("#E58C7A").WithAlpha(110);

    /// <summary>
    /// The leg hangs from the joint at y = 0 down to about -LegLen. It starts 3 units above the
    /// joint, so a swinging leg still overlaps what is drawn there and no gap opens.
    /// </summary>
    public static void Leg(Ink ink, Look k, bool front)
    {
        // A look without legs gets an empty part, but its LegLen still matters: Torso uses it to
        // place the hems of ghosts, robes, dresses and skirts.
        if (!k.HasLegs)
        {
            return;
        }

        var L = k.LegLen;
        var w = k.Species is Species.Bear or Species.Pig or Species.Frog ? 11f : 9f;
        // A robe reaches almost to the feet, so trousers under it are not drawn and the leg takes
        // the skin colour instead.
        var trousers = k.Bottom == Bottom.Trousers && k.Top != Top.Robe;
        var legColor = trousers ? k.BottomColor : (k.Species == Species.Human ? Dark(k.Skin, 0.08f) : k.Skin);
        // Comes after the choice above so that a robot's metal grey wins over both trousers and
        // skin.
        if (k.Species == Species.Robot) legColor = Hex("#9AA3A8");
        var top = 3f;
        var path = ink.Shape(Ink.Box(-w / 2, -L + 4, w / 2, top, 3), legColor, 1.5f, 0.4f);
        if (trousers)
        {
            ink.Hatch(path, Shade(legColor), 3f, 0.35f);
        }
        else if (k.Bottom == Bottom.Shorts)
        {
            // One unit wider than the leg on each side, so the cloth covers the leg's outline. It
            // ends 42% of the way down: at y = -12.6 for a leg of 30.
            ink.Shape(Ink.Box(-w / 2 - 1, -L * 0.42f, w / 2 + 1, top, 2), k.BottomColor, 1.4f, 0.3f);
        }

        // shoe points forward (+x); a paw is just a rounder shoe
        var shoe = k.Species == Species.Human ? k.ShoeColor : Dark(k.Skin, 0.15f);
        var sw = k.Species == Species.Frog ? 9f : 7f;
        // Centred 3.5 above -LegLen with a half-height of 4.2, so the sole ends 0.7 below it: a
        // leg of 30 puts the sole at -30.7. The forward shift of 2.5 makes a shoe of half-width 7
        // run from x = -4.5 to 9.5.
        var s = ink.Shape(Ink.Ellipse(2.5f, -L + 3.5f, sw, 4.2f, 14), shoe, 1.5f, 0.3f);
        if (k.Species == Species.Human)
        {
            ink.Hatch(s, Shade(shoe), 2.2f, 0.3f, 0.45f);
        }
    }

    /// <summary>
    /// The arm hangs straight down from the shoulder at the origin, and the hand ends near -ArmLen.
    /// The angles come from the bones, so nothing here depends on the pose.
    /// </summary>
    public static void Arm(Ink ink, Look k, bool front)
    {
        var A = k.ArmLen;
        // && binds tighter than ||: a vest bares the arms of any species, while overalls bare them
        // only for non-humans. A human in overalls keeps sleeves in TopColor. The lines below can
        // still override this, and robot and ghost come last so that they win over any top.
        var sleeve = k.Top == Top.Vest || k.Top == Top.Overalls && k.Species != Species.Human ? k.Skin : k.TopColor;
        if (k.Top == Top.Dress && k.Species == Species.Human) sleeve = Light(k.TopColor, 0.15f);
        if (k.Species == Species.Robot) sleeve = Hex("#9AA3A8");
        if (k.Species == Species.Ghost) sleeve = k.Skin;
        var w = 8.5f;
        // The sleeve narrows from 8.5 units at the shoulder to 6.5 at the cuff, which ends 6 units
        // short of the arm's full length to leave room for the hand.
        var p = ink.Shape(new List<SKPoint>
        {
            new(-w / 2, 3), new(w / 2, 3), new(w / 2 - 0.5f, -A * 0.5f), new(w / 2 - 1, -A + 6), new(-w / 2 + 1, -A + 6), new(-w / 2, -A * 0.5f),
        }, sleeve, 1.4f, 0.35f);
        // The back arm passes 0.6 to Hatch where the front arm passes 0.3. This is the only use of
        // front in the method.
        ink.Hatch(p, Shade(sleeve), 2.8f, front ? 0.3f : 0.6f);
        if (k.Top == Top.Stripes)
        {
            // Stops 8 units before the end of the arm so that no stripe runs into the hand. An arm
            // of 24 gets two stripes, at -4 and -11; the next would be at -18, past the limit of
            // -16.
            for (var y = -4f; y > -A + 8; y -= 7)
            {
                ink.Line(-w / 2 + 0.5f, y, w / 2 - 0.5f, y - 0.8f, 1.1f, k.TopColor2);
            }
        }

        var hand = k.Species == Species.Robot ? Hex("#7C868C") : k.Skin;
        // Drawn after the sleeve to hide the cuff's open edge: the circle reaches from 8.6 above
        // the arm's end to 0.6 below it, while the cuff stops at 6 above.
        ink.Circle(0, -A + 4, 4.6f, hand, 1.3f);
    }

    /// <summary>
    /// The tail is rooted at the origin and grows towards -x, behind the character. Something is
    /// drawn for every species, with a round puff as the fallback, so a caller that wants no tail
    /// must not call this.
    /// </summary>
    public static void Tail(Ink ink, Look k)
    {
        var c = k.Skin;
        switch (k.Species)
        {
            case Species.Cat:
            case Species.Mouse:
                ink.Line(new SKPoint[] { new(0, 0), new(-8, -2), new(-14, 4), new(-17, 14) }, k.Species == Species.Mouse ? 2.2f : 5f, 0.4f, Dark(c, 0.3f), false);
                break;
            case Species.Fox:
                var p = ink.Shape(new List<SKPoint> { new(0, 2), new(-10, 6), new(-20, 2), new(-24, -4), new(-16, -6), new(-6, -4) }, c, 1.4f, 0.4f);
                // The white tip reuses the tail's outermost point (-24, -4), so both have to move
                // together. The hatching that follows covers the whole tail, tip included.
                ink.Shape(new List<SKPoint> { new(-18, 2), new(-24, -4), new(-18, -5) }, White, 1f, 0.2f);
                ink.Hatch(p, Shade(c), 2.5f, 0.3f);
                break;
            case Species.Dog:
                ink.Line(new SKPoint[] { new(0, 0), new(-7, 5), new(-10, 13) }, 4f, 0.3f, Dark(c, 0.35f), true);
                break;
            default:
                ink.Circle(-2, 0, 4.5f, Light(c, 0.25f), 1.2f);
                break;
        }
    }

    /// <summary>
    /// The torso stands on its joint at y = 0 and reaches up to TorsoLen. Ghost and robot have
    /// bodies of their own and return early, so tops, belts and scarves have no effect on them. The
    /// others are layered: skirt, body, clipped pattern, shading, belt line, scarf.
    /// </summary>
    public static void Torso(Ink ink, Look k)
    {
        var T = k.TorsoLen;
        var W = k.TorsoW;
        var c = k.TopColor;
        if (k.Species == Species.Ghost)
        {
            // a sheet that reaches the ground, hem in waves
            var pts = new List<SKPoint> { new(-W * 0.42f, T), new(W * 0.42f, T) };
            pts.Add(new SKPoint(W * 0.58f, T * 0.1f));
            var L = k.LegLen;
            // Seven hem points run from right to left, carrying on round the outline from the
            // right side so that it does not cross itself. With W = 30 they are 6.2 apart, from
            // 18.6 to -18.6; with legs of 30 they alternate between y = -29 and -24.
            for (var i = 0; i <= 6; i++)
            {
                var x = W * 0.62f - i * W * 1.24f / 6;
                pts.Add(new SKPoint(x, -L + (i % 2 == 0 ? 1 : 6)));
            }

            pts.Add(new SKPoint(-W * 0.58f, T * 0.1f));
            var g = ink.Shape(pts, k.Skin, 1.6f, 0.5f);
            ink.Hatch(g, Shade(k.Skin), 3.2f, 0.3f);
            return;
        }

        if (k.Species == Species.Robot)
        {
            // The casing is always the same grey. Only the chest panel and the left lamp take
            // colours from the Look, and both are drawn after the hatching so that it does not
            // cross them.
            var b = ink.Shape(Ink.Box(-W / 2, -2, W / 2, T + 1, 3), Hex("#B4BCC0"), 1.6f, 0.3f, false);
            ink.Hatch(b, Shade(Hex("#B4BCC0")), 3f, 0.35f);
            ink.Shape(Ink.Box(-W / 4, T * 0.35f, W / 4, T * 0.75f, 2), c, 1.2f, 0.2f, false);
            ink.Dot(-W / 3.2f, T * 0.2f, 2.2f, k.TopColor2);
            ink.Dot(W / 3.2f, T * 0.2f, 2.2f, Hex("#E0B04A"));
            return;
        }

        // The hem's height below the joint depends on the garment. With legs of 30 a robe ends at
        // -26, a dress or skirt at -16.5 and any other top at -3. The robe is tested inside the
        // first branch, so it stays long even when combined with a skirt.
        var hem = k.Top is Top.Dress or Top.Robe || k.Bottom == Bottom.Skirt ? (k.Top == Top.Robe ? -k.LegLen + 4 : -k.LegLen * 0.55f) : -3f;
        // Extra half-width at the hem. For W = 30 the waist is 13.2 and the flare 6.6, so a dress
        // or skirt spreads to 19.8 on each side.
        var flare = k.Top is Top.Dress or Top.Robe || k.Bottom == Bottom.Skirt ? W * 0.22f : 0;
        var shoulder = W * 0.5f;
        var waist = W * 0.44f;
        if (k.Bottom == Bottom.Skirt && k.Top is not (Top.Dress or Top.Robe))
        {
            // skirt under the top
            var sk = ink.Shape(new List<SKPoint> { new(-waist, 4), new(waist, 4), new(waist + flare, hem), new(0, hem - 1), new(-waist - flare, hem) }, k.BottomColor, 1.5f, 0.4f);
            ink.Hatch(sk, Shade(k.BottomColor), 3f, 0.35f);
            // The long, flared hem belonged to the skirt just drawn. Resetting both values gives
            // the top a short straight edge at -2, which overlaps the skirt's upper edge at 4.
            // Moving this above the skirt would shrink the skirt as well.
            hem = -2;
            flare = 0;
        }

        // The points go once round the body from the left shoulder and mirror each other across x
        // = 0, so change them in pairs. The middle of the hem hangs 1.5 lower, which makes the
        // edge a curve and not a straight cut.
        var body = new List<SKPoint>
        {
            new(-shoulder + 2, T), new(0, T + 1.5f), new(shoulder - 2, T), new(shoulder, T - 4), new(waist, T * 0.45f),
            new(waist + flare, hem), new(0, hem - 1.5f), new(-waist - flare, hem), new(-waist, T * 0.45f), new(-shoulder, T - 4),
        };
        var path = ink.Shape(body, c, 1.7f, 0.45f);
        // The patterns below are drawn wider than the body and rely on this clip to be trimmed to
        // its outline. The Save must be matched by the Restore after the hatching, or the belt,
        // the scarf and whatever is drawn next on the canvas would be cut off too.
        ink.Canvas.Save();
        ink.Canvas.ClipPath(path, SKClipOperation.Intersect, true);
        switch (k.Top)
        {
            case Top.Stripes:
                // A torso of 40 with its hem at -3 gets six stripes, at 34, 27, 20, 13, 6 and -1.
                // Each drops by one unit from left to right.
                for (var y = T - 6; y > hem; y -= 7)
                {
                    ink.Line(-W, y, W, y - 1, 2.2f, k.TopColor2);
                }

                break;
            case Top.Dots:
                // Seeding from the length of the Id makes the nudges repeatable, so the packed
                // part and the still frame get the same dots. An Id of five characters gives seed
                // 162, and Ids of equal length share one pattern.
                var r = new Rand((ulong)k.Id.Length * 31 + 7);
                // Rows are 7 apart, so for a whole-number torso length they alternate between odd
                // and even y, and that shifts every other row by 3. With T = 40 and W = 30 the row
                // at 35 starts at x = -10 and the row at 28 at x = -13.
                for (var y = T - 5; y > hem + 2; y -= 7)
                for (var x = -W / 2 + (y % 2 == 0 ? 2 : 5); x < W / 2; x += 7)
                {
                    ink.Dot(x + r.Signed(0.8f), y, 1.6f, k.TopColor2);
                }

                break;
            case Top.Apron:
                // The apron stops 2 units above the hem, which leaves an edge of the top visible
                // below it. The two straps start at its upper corners, so they must follow any
                // change to the 0.28 and 0.62 factors.
                ink.Shape(new List<SKPoint> { new(-W * 0.28f, T * 0.62f), new(W * 0.28f, T * 0.62f), new(W * 0.34f, hem + 2), new(-W * 0.34f, hem + 2) }, k.TopColor2, 1.2f, 0.3f, false);
                ink.Line(-W * 0.28f, T * 0.62f, -W * 0.2f, T, 1f);
                ink.Line(W * 0.28f, T * 0.62f, W * 0.2f, T, 1f);
                ink.Shape(Ink.Box(-W * 0.16f, T * 0.12f, W * 0.16f, T * 0.32f, 1), Dark(k.TopColor2, 0.1f), 0.9f, 0.2f, false);
                break;
            case Top.Coat:
                ink.Line(0, T, 1, hem, 1.2f);
                // With T = 40 and a hem at -3 the buttons sit at 33, 25, 17 and 9. The belt is
                // drawn after them, from 8 to 12, and so lies over the lowest one.
                for (var y = T - 7; y > hem + 4; y -= 8)
                {
                    ink.Dot(3.5f, y, 1.5f, k.TopColor2);
                }

                ink.Shape(new List<SKPoint> { new(-waist, T * 0.3f), new(waist, T * 0.3f), new(waist, T * 0.2f), new(-waist, T * 0.2f) }, Dark(c, 0.35f), 0.8f, 0.2f, false);
                break;
            case Top.Dress:
                ink.Line(-waist - 2, T * 0.48f, waist + 2, T * 0.5f, 2.4f, k.TopColor2);
                // The folds fan out because the lower end of each is 1.25 times as far from the
                // middle as the upper end. W = 30 gives six folds, and the outermost goes from x =
                // -18 to -22.5, where the clip trims it at the dress's edge.
                for (var x = -W * 0.6f; x < W * 0.6f; x += 6)
                {
                    ink.Line(x, T * 0.35f, x * 1.25f, hem + 2, 0.7f, Tone.Dark(c, 0.35f));
                }

                break;
            case Top.Overalls:
                ink.Shape(Ink.Box(-W * 0.3f, T * 0.1f, W * 0.3f, T * 0.68f, 2), k.TopColor2, 1.2f, 0.3f, false);
                // Made far too wide on purpose: the clip cuts this box to the body's shape, which
                // turns it into the trouser part below the bib.
                ink.Shape(Ink.Box(-W, hem - 2, W, T * 0.12f, 0), k.TopColor2, 1.2f, 0.3f, false);
                ink.Line(-W * 0.26f, T * 0.66f, -W * 0.32f, T, 1.8f, Dark(k.TopColor2, 0.2f));
                ink.Line(W * 0.26f, T * 0.66f, W * 0.32f, T, 1.8f, Dark(k.TopColor2, 0.2f));
                ink.Dot(-W * 0.22f, T * 0.6f, 1.4f, Hex("#E0B04A"));
                ink.Dot(W * 0.22f, T * 0.6f, 1.4f, Hex("#E0B04A"));
                break;
            case Top.Vest:
                // The two panels leave a gap that widens from 4 units at the neck to 6 at the hem,
                // where the shirt in TopColor shows through.
                ink.Shape(new List<SKPoint> { new(-shoulder, T), new(-2, T), new(-3, hem), new(-waist - 2, hem) }, k.TopColor2, 1.1f, 0.3f, false);
                ink.Shape(new List<SKPoint> { new(2, T), new(shoulder, T), new(waist + 2, hem), new(3, hem) }, k.TopColor2, 1.1f, 0.3f, false);
                break;
            case Top.Sweater:
                // Each stitch is a small V, 5 wide, that ends where the next begins, so a row
                // becomes a zigzag. T = 40 with a hem at -3 gives six rows, from 32 down to 2.
                for (var y = T - 8; y > hem + 3; y -= 6)
                for (var x = -W / 2; x < W / 2; x += 5)
                {
                    ink.Line(new SKPoint[] { new(x, y), new(x + 2.5f, y - 2), new(x + 5, y) }, 0.7f, 0.1f, Dark(c, 0.3f), false);
                }

                break;
            case Top.Robe:
                ink.Line(-2, T, 4, hem, 1.2f, k.TopColor2);
                ink.Line(-waist, T * 0.5f, waist, T * 0.52f, 2.6f, k.TopColor2);
                break;
        }

        // Shading goes over the pattern so that cloth and print darken together, and it has to
        // happen before Restore while the clip still holds.
        ink.Hatch(path, Shade(c), 3.2f, 0.3f);
        ink.Canvas.Restore();
        if (k.Top is not (Top.Dress or Top.Robe) && k.Bottom == Bottom.Trousers)
        {
            ink.Line(-waist + 1, 1, waist - 1, 0.5f, 1.8f, Dark(k.BottomColor, 0.4f));
        }

        // Drawn last and outside the clip, because the wrap stands 2 units above the shoulders and
        // its loose end must lie on top of the finished garment.
        if (k.Scarf)
        {
            ink.Shape(Ink.Box(-W * 0.42f, T - 5, W * 0.42f, T + 2, 3), k.ScarfColor, 1.3f, 0.3f);
            ink.Shape(new List<SKPoint> { new(W * 0.12f, T - 2), new(W * 0.32f, T - 3), new(W * 0.36f, T - 17), new(W * 0.16f, T - 16) }, k.ScarfColor, 1.3f, 0.4f);
        }
    }

    /// <summary>
    /// The neck joint is at y = 0 and the skull's centre at 0.92 of the head radius. A human head
    /// with R = 16 is centred at 14.72 and reaches down to -2.24, so it overlaps the neck. Owl,
    /// frog, blob, cyclops, ghost and robot draw their own features and never call Face, so Glasses
    /// changes nothing for them.
    /// </summary>
    public static void Head(Ink ink, Look k)
    {
        var R = k.HeadR;
        var cy = R * 0.92f;
        var skin = k.Skin;
        switch (k.Species)
        {
            case Species.Human:
                // The back hair and the ear must come before the skull, which hides their inner
                // parts. Only the ear on the -x side is drawn, as the head is turned the other
                // way; with R = 16 it sticks out about 2 units.
                HairBack(ink, k, cy);
                ink.Circle(-R * 0.92f, cy - 1, 3.4f, skin, 1.2f);
                var h = ink.Shape(Ink.Ellipse(0, cy, R, R * 1.06f, 20), skin, 1.7f, 0.35f);
                ink.Hatch(h, Shade(skin).WithAlpha(70), 3f, 0.22f, 0.45f);
                Face(ink, k, 1.5f, cy);
                HairFront(ink, k, cy);
                if (k.Beard)
                {
                    // The beard spans 0.2 to 1.35 radii below the centre and so buries the mouth
                    // that Face drew at 0.5. The line after it draws a new mouth on top.
                    ink.Shape(new List<SKPoint> { new(-R * 0.75f, cy - R * 0.2f), new(R * 0.85f, cy - R * 0.2f), new(R * 0.55f, cy - R * 1.05f), new(0, cy - R * 1.35f), new(-R * 0.5f, cy - R * 1f) }, k.HairColor, 1.3f, 0.5f);
                    ink.Line(R * 0.0f, cy - R * 0.45f, R * 0.45f, cy - R * 0.45f, 1.1f);
                }

                break;
            case Species.Cat:
            case Species.Fox:
                // sx mirrors one set of points to both sides. The ears come before the skull so
                // that it covers their roots.
                foreach (var sx in new[] { -1f, 1f })
                {
                    ink.Shape(new List<SKPoint> { new(sx * R * 0.85f, cy + R * 0.3f), new(sx * R * 0.75f, cy + R * 1.45f), new(sx * R * 0.15f, cy + R * 0.85f) }, skin, 1.5f, 0.3f, false);
                    ink.Shape(new List<SKPoint> { new(sx * R * 0.68f, cy + R * 0.6f), new(sx * R * 0.7f, cy + R * 1.15f), new(sx * R * 0.35f, cy + R * 0.85f) }, Hex("#E9A99A"), 0, 0.2f, false);
                }

                var c = ink.Shape(Ink.Ellipse(0, cy, R * 1.05f, R * 0.95f, 20), skin, 1.7f, 0.35f);
                if (k.Species == Species.Fox)
                {
                    // The white mask goes on after the skull but before Face, or it would cover
                    // the nose and mouth.
                    ink.Shape(new List<SKPoint> { new(-R, cy - R * 0.1f), new(R * 1.05f, cy - R * 0.15f), new(R * 0.3f, cy - R * 0.9f), new(-R * 0.4f, cy - R * 0.85f) }, White, 1.1f, 0.3f);
                }

                ink.Hatch(c, Shade(skin), 3f, 0.25f);
                Face(ink, k, 1.5f, cy, whiskers: true);
                break;
            case Species.Dog:
            case Species.Bear:
            case Species.Mouse:
            case Species.Pig:
                // Four species share this skull and differ in their ears and snouts. Mouse, bear
                // and pig ears stand behind the head and are drawn here; the dog's ears hang in
                // front and so wait until the skull is done.
                if (k.Species == Species.Mouse)
                {
                    ink.Circle(-R * 0.9f, cy + R * 0.7f, R * 0.62f, Light(skin, 0.1f), 1.5f);
                    ink.Circle(R * 0.9f, cy + R * 0.7f, R * 0.62f, Light(skin, 0.1f), 1.5f);
                    ink.Dot(-R * 0.9f, cy + R * 0.7f, R * 0.35f, Hex("#E9A99A"));
                    ink.Dot(R * 0.9f, cy + R * 0.7f, R * 0.35f, Hex("#E9A99A"));
                }
                else if (k.Species == Species.Bear)
                {
                    ink.Circle(-R * 0.75f, cy + R * 0.8f, R * 0.36f, skin, 1.5f);
                    ink.Circle(R * 0.75f, cy + R * 0.8f, R * 0.36f, skin, 1.5f);
                }
                else if (k.Species == Species.Pig)
                {
                    ink.Shape(new List<SKPoint> { new(-R * 0.8f, cy + R * 0.5f), new(-R * 0.7f, cy + R * 1.2f), new(-R * 0.2f, cy + R * 0.85f) }, skin, 1.4f, 0.3f, false);
                    ink.Shape(new List<SKPoint> { new(R * 0.8f, cy + R * 0.5f), new(R * 0.7f, cy + R * 1.2f), new(R * 0.2f, cy + R * 0.85f) }, skin, 1.4f, 0.3f, false);
                }

                var d = ink.Shape(Ink.Ellipse(0, cy, R * 1.02f, R, 20), skin, 1.7f, 0.35f);
                ink.Hatch(d, Shade(skin), 3f, 0.25f);
                if (k.Species == Species.Dog)
                {
                    ink.Shape(new List<SKPoint> { new(-R * 0.8f, cy + R * 0.6f), new(-R * 1.25f, cy - R * 0.1f), new(-R * 1.0f, cy - R * 0.75f), new(-R * 0.65f, cy + R * 0.1f) }, Dark(skin, 0.3f), 1.4f, 0.3f);
                    ink.Shape(new List<SKPoint> { new(R * 0.8f, cy + R * 0.6f), new(R * 1.25f, cy - R * 0.1f), new(R * 1.0f, cy - R * 0.75f), new(R * 0.65f, cy + R * 0.1f) }, Dark(skin, 0.3f), 1.4f, 0.3f);
                }

                if (k.Species is Species.Dog or Species.Bear)
                {
                    // The muzzle sits 0.12 radii towards +x to match the turned head. It must
                    // precede Face, which puts the nose and mouth on it.
                    ink.Shape(Ink.Ellipse(R * 0.12f, cy - R * 0.38f, R * 0.5f, R * 0.36f, 14), Light(skin, 0.35f), 1.2f, 0.3f);
                }

                if (k.Species == Species.Pig)
                {
                    ink.Shape(Ink.Ellipse(R * 0.12f, cy - R * 0.3f, R * 0.42f, R * 0.3f, 14), Dark(skin, 0.08f), 1.3f, 0.2f);
                    ink.Dot(R * 0.0f, cy - R * 0.3f, 1.3f);
                    ink.Dot(R * 0.25f, cy - R * 0.3f, 1.3f);
                }

                // The pig's snout already has nostrils, so Face leaves out the nose. The snout
                // ends 0.6 radii below the centre, and the mouth moves down to 0.72 to clear it.
                Face(ink, k, 1.5f, cy, nose: k.Species != Species.Pig, mouthY: k.Species == Species.Pig ? -0.72f : -0.62f);
                break;
            case Species.Rabbit:
                foreach (var sx in new[] { -1f, 1f })
                {
                    // The ear's lower end lies at 0.6 radii above the centre, inside the skull
                    // drawn next, and its tip at 2.5. The pink inner ear is centred a little lower
                    // and is narrower, leaving a rim of fur.
                    ink.Shape(Ink.Ellipse(sx * R * 0.42f, cy + R * 1.55f, R * 0.3f, R * 0.95f, 14, 0), skin, 1.5f, 0.35f);
                    ink.Shape(Ink.Ellipse(sx * R * 0.42f, cy + R * 1.5f, R * 0.14f, R * 0.7f, 12), Hex("#E9A99A"), 0, 0.2f);
                }

                var rb = ink.Shape(Ink.Ellipse(0, cy, R * 0.95f, R, 20), skin, 1.7f, 0.35f);
                ink.Hatch(rb, Shade(skin), 3f, 0.22f);
                Face(ink, k, 1.5f, cy, whiskers: true);
                break;
            case Species.Owl:
                var ow = ink.Shape(new List<SKPoint> { new(-R * 1.1f, cy - R * 0.6f), new(-R * 1.05f, cy + R * 0.6f), new(-R * 0.85f, cy + R * 1.3f), new(-R * 0.35f, cy + R * 0.8f), new(R * 0.35f, cy + R * 0.8f), new(R * 0.85f, cy + R * 1.3f), new(R * 1.05f, cy + R * 0.6f), new(R * 1.1f, cy - R * 0.6f), new(0, cy - R * 1.05f) }, skin, 1.7f, 0.4f);
                ink.Hatch(ow, Shade(skin), 3f, 0.3f);
                // The pupils are not centred in the eyes: with R = 16 the eyes are at x = ±7.2 and
                // the pupils at -5.72 and 7.72, so both look towards +x.
                foreach (var sx in new[] { -1f, 1f })
                {
                    ink.Circle(sx * R * 0.45f, cy + R * 0.1f, R * 0.42f, White, 1.3f);
                    ink.Dot(sx * R * 0.42f + 1, cy + R * 0.08f, R * 0.2f);
                }

                ink.Shape(new List<SKPoint> { new(-R * 0.16f, cy - R * 0.25f), new(R * 0.16f, cy - R * 0.25f), new(0, cy - R * 0.65f) }, Hex("#E0A53C"), 1.1f, 0.15f, false);
                break;
            case Species.Frog:
                // The eye bumps go behind the head and the whites in front of it, so each eye
                // seems to grow out of the skull.
                ink.Circle(-R * 0.55f, cy + R * 0.6f, R * 0.42f, skin, 1.5f);
                ink.Circle(R * 0.55f, cy + R * 0.6f, R * 0.42f, skin, 1.5f);
                var fr = ink.Shape(Ink.Ellipse(0, cy - R * 0.1f, R * 1.2f, R * 0.8f, 20), skin, 1.7f, 0.35f);
                ink.Hatch(fr, Shade(skin), 3f, 0.25f);
                foreach (var sx in new[] { -1f, 1f })
                {
                    ink.Circle(sx * R * 0.55f, cy + R * 0.62f, R * 0.26f, White, 1f);
                    ink.Dot(sx * R * 0.55f + 0.8f, cy + R * 0.6f, R * 0.13f);
                }

                ink.Line(new SKPoint[] { new(-R * 0.75f, cy - R * 0.25f), new(0, cy - R * 0.55f), new(R * 0.75f, cy - R * 0.25f) }, 1.3f, 0.2f);
                ink.Dot(-R * 0.85f, cy - R * 0.35f, 2.4f, Cheek);
                ink.Dot(R * 0.85f, cy - R * 0.35f, 2.4f, Cheek);
                break;
            case Species.Blob:
            case Species.Cyclops:
                var bl = ink.Shape(Ink.Ellipse(0, cy, R * 1.1f, R * 1.05f, 12), skin, 1.7f, 1.2f);
                ink.Hatch(bl, Shade(skin), 3f, 0.3f);
                // Cyclops and blob share body and mouth. One gets a horn and a single large eye,
                // the other two eyes of unequal size, 0.3 and 0.36 radii.
                if (k.Species == Species.Cyclops)
                {
                    ink.Shape(new List<SKPoint> { new(-3, cy + R * 0.9f), new(0, cy + R * 1.7f), new(3, cy + R * 0.9f) }, Hex("#EFE3C4"), 1.2f, 0.2f, false);
                    ink.Circle(0.5f, cy + R * 0.15f, R * 0.48f, White, 1.4f);
                    ink.Dot(1.8f, cy + R * 0.12f, R * 0.24f);
                    ink.Dot(2.6f, cy + R * 0.22f, 1.1f, White);
                }
                else
                {
                    ink.Circle(-R * 0.35f, cy + R * 0.2f, R * 0.3f, White, 1.2f);
                    ink.Circle(R * 0.4f, cy + R * 0.25f, R * 0.36f, White, 1.2f);
                    ink.Dot(-R * 0.3f, cy + R * 0.18f, R * 0.14f);
                    ink.Dot(R * 0.46f, cy + R * 0.22f, R * 0.16f);
                }

                ink.Line(new SKPoint[] { new(-R * 0.4f, cy - R * 0.45f), new(R * 0.1f, cy - R * 0.7f), new(R * 0.55f, cy - R * 0.4f) }, 1.3f, 0.3f);
                break;
            case Species.Mushroom:
                var stem = ink.Shape(Ink.Ellipse(0, cy - R * 0.15f, R * 0.8f, R * 0.85f, 16), Hex("#F1E6CC"), 1.6f, 0.3f);
                ink.Hatch(stem, Shade(Hex("#F1E6CC")), 3f, 0.25f);
                // The face is lowered by 0.3 radii so that the eyes end up at 0.22 below the
                // centre, well clear of the cap, whose rim lies 0.25 to 0.4 above it. The cap is
                // drawn afterwards in HatColor and hides the top of the stem.
                Face(ink, k, 1.4f, cy - R * 0.3f, hairless: true);
                var cap = ink.Shape(new List<SKPoint> { new(-R * 1.5f, cy + R * 0.25f), new(-R * 1.1f, cy + R * 1.1f), new(0, cy + R * 1.55f), new(R * 1.1f, cy + R * 1.1f), new(R * 1.5f, cy + R * 0.25f), new(0, cy + R * 0.4f) }, k.HatColor, 1.7f, 0.4f);
                ink.Hatch(cap, Shade(k.HatColor), 3f, 0.3f);
                ink.Circle(-R * 0.6f, cy + R * 0.85f, 2.6f, White, 0.9f);
                ink.Circle(R * 0.35f, cy + R * 1.15f, 3.2f, White, 0.9f);
                ink.Circle(R * 0.95f, cy + R * 0.6f, 2.2f, White, 0.9f);
                break;
            case Species.Ghost:
                var gh = ink.Shape(Ink.Ellipse(0, cy, R * 1.05f, R * 1.1f, 18), skin, 1.6f, 0.4f);
                ink.Hatch(gh, Shade(skin).WithAlpha(60), 3f, 0.2f);
                ink.Shape(Ink.Ellipse(-R * 0.35f, cy + R * 0.1f, R * 0.18f, R * 0.3f, 10), Ink.InkColor, 0, 0.1f);
                ink.Shape(Ink.Ellipse(R * 0.35f, cy + R * 0.1f, R * 0.18f, R * 0.3f, 10), Ink.InkColor, 0, 0.1f);
                ink.Shape(Ink.Ellipse(0, cy - R * 0.45f, R * 0.2f, R * 0.22f, 10), Ink.InkColor, 0, 0.1f);
                break;
            case Species.Robot:
                ink.Line(0, cy + R, 0, cy + R * 1.6f, 1.3f);
                ink.Circle(0, cy + R * 1.65f, 2.8f, Hex("#D9534A"), 1f);
                var rh = ink.Shape(Ink.Box(-R, cy - R * 0.85f, R, cy + R, 4), Hex("#B4BCC0"), 1.7f, 0.3f, false);
                ink.Hatch(rh, Shade(Hex("#B4BCC0")), 3f, 0.3f);
                // The screen comes after the hatching, and the eyes and mouth after the screen, so
                // the lit parts stay free of shading lines.
                ink.Shape(Ink.Box(-R * 0.72f, cy - R * 0.45f, R * 0.72f, cy + R * 0.6f, 2), Hex("#3E5660"), 1.2f, 0.2f, false);
                ink.Dot(-R * 0.32f, cy + R * 0.15f, 2.2f, Hex("#8FE0C8"));
                ink.Dot(R * 0.32f, cy + R * 0.15f, 2.2f, Hex("#8FE0C8"));
                ink.Line(-R * 0.3f, cy - R * 0.2f, R * 0.3f, cy - R * 0.2f, 1.1f, Hex("#8FE0C8"));
                break;
            case Species.Sprout:
                // Both leaves start 0.9 radii above the centre, just inside the head drawn next,
                // so that they seem to sprout from its top.
                ink.Shape(new List<SKPoint> { new(0, cy + R * 0.9f), new(-R * 0.9f, cy + R * 1.6f), new(-R * 0.2f, cy + R * 1.7f) }, Hex("#7FA65A"), 1.3f, 0.3f);
                ink.Shape(new List<SKPoint> { new(0, cy + R * 0.9f), new(R * 1.0f, cy + R * 1.9f), new(R * 0.25f, cy + R * 1.8f) }, Hex("#94B86A"), 1.3f, 0.3f);
                var sp = ink.Shape(Ink.Ellipse(0, cy, R, R * 1.02f, 18), skin, 1.7f, 0.4f);
                ink.Hatch(sp, Shade(skin), 3f, 0.25f);
                Face(ink, k, 1.5f, cy, hairless: true);
                break;
        }
    }

    /// <summary>
    /// Draws the eyes, glasses, cheeks, nose, mouth and whiskers onto a finished skull centred at
    /// height cy. mouthY is a fraction of the head radius measured from cy, so negative values lie
    /// below the centre. hairless only selects the kind of nose.
    /// </summary>
    private static void Face(Ink ink, Look k, float lw, float cy, bool whiskers = false, bool nose = true, float mouthY = -0.5f, bool hairless = false)
    {
        var R = k.HeadR;
        var ex = R * 0.36f;
        var ey = cy + R * 0.08f;
        const float turn = 1.5f;
        // The shift by turn makes the head look towards +x: with R = 16 the eyes sit at x = -4.26
        // and 7.26 instead of ±5.76.
        ink.Dot(-ex + turn, ey, 1.9f);
        ink.Dot(ex + turn, ey, 1.9f);
        ink.Dot(-ex + turn + 0.6f, ey + 0.6f, 0.55f, White);
        ink.Dot(ex + turn + 0.6f, ey + 0.6f, 0.55f, White);
        if (k.Glasses)
        {
            ink.Outline(Ink.Smooth(Ink.Ellipse(-ex + turn, ey, 4.2f, 3.8f, 12), true), 1.0f, true);
            ink.Outline(Ink.Smooth(Ink.Ellipse(ex + turn, ey, 4.2f, 3.8f, 12), true), 1.0f, true);
            // The bridge starts and ends 4 units from the eye centres, just inside the rims of
            // half-width 4.2, so it touches both. With R = 16 it runs from x = -0.26 to 3.26.
            ink.Line(-ex + turn + 4, ey + 0.5f, ex + turn - 4, ey + 0.5f, 0.9f);
        }

        ink.Dot(-ex - 2.5f + turn, cy - R * 0.3f, 2.6f, Cheek);
        ink.Dot(ex + 3.5f + turn, cy - R * 0.3f, 2.6f, Cheek);
        if (nose)
        {
            // Humans and the hairless heads get a thin line in a darker skin tone; furry species
            // get a solid dark nose.
            if (k.Species == Species.Human || hairless)
            {
                ink.Line(new SKPoint[] { new(turn + 1.5f, cy), new(turn + 3f, cy - R * 0.22f), new(turn + 0.8f, cy - R * 0.26f) }, 1.0f, 0.1f, Dark(k.Skin, 0.5f), false);
            }
            else
            {
                ink.Shape(Ink.Ellipse(turn + 1, cy - R * 0.22f, 2.4f, 1.7f, 10), Hex("#3A2A26"), 0, 0.1f);
            }
        }

        // The middle point is 2.5 units lower than the corners, which makes a smile. With R = 16
        // and the default mouthY the corners are 7 below cy and the middle 9.5.
        ink.Line(new SKPoint[] { new(turn - R * 0.28f, cy + R * mouthY + 1), new(turn + 0.5f, cy + R * mouthY - 1.5f), new(turn + R * 0.32f, cy + R * mouthY + 1) }, 1.1f, 0.15f);
        if (whiskers)
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                ink.Line(turn + sx * R * 0.45f, cy - R * 0.25f, turn + sx * R * 1.15f, cy - R * 0.15f, 0.7f);
                ink.Line(turn + sx * R * 0.45f, cy - R * 0.35f, turn + sx * R * 1.1f, cy - R * 0.45f, 0.7f);
            }
        }
    }

    /// <summary>
    /// Draws only the hair that belongs behind the skull, so it must run before the skull is drawn.
    /// Styles without a case here have nothing at the back; styles 2, 3 and 5 also get the common
    /// cap from HairFront.
    /// </summary>
    private static void HairBack(Ink ink, Look k, float cy)
    {
        var R = k.HeadR;
        var c = k.HairColor;
        switch (k.HairStyle)
        {
            case 2: // long
                var p = ink.Shape(new List<SKPoint> { new(-R * 1.15f, cy + R * 0.4f), new(-R * 0.8f, cy + R * 1.1f), new(R * 0.8f, cy + R * 1.1f), new(R * 1.15f, cy + R * 0.4f), new(R * 1.2f, cy - R * 1.3f), new(-R * 1.2f, cy - R * 1.3f) }, c, 1.5f, 0.5f);
                ink.Hatch(p, Shade(c), 2.6f, 0.4f);
                break;
            case 5: // pigtails
                ink.Circle(-R * 1.15f, cy - R * 0.1f, R * 0.42f, c, 1.3f);
                ink.Circle(R * 1.15f, cy - R * 0.1f, R * 0.42f, c, 1.3f);
                break;
            case 3: // bun
                ink.Circle(0, cy + R * 1.05f, R * 0.45f, c, 1.4f);
                break;
        }
    }

    /// <summary>
    /// Draws the hair over the forehead once skull and face are done. Style 0 is bald, 4 and 6 have
    /// shapes of their own, and any other number falls through to the cap with the fringe.
    /// </summary>
    private static void HairFront(Ink ink, Look k, float cy)
    {
        var R = k.HeadR;
        var c = k.HairColor;
        if (k.HairStyle == 0)
        {
            return;
        }

        if (k.HairStyle == 4)
        {
            // curls
            for (var i = 0; i < 7; i++)
            {
                // Seven curls, 27 degrees apart, run from 9 to 171 degrees, so the arc stops just
                // short of the horizontal at both ends.
                var a = MathF.PI * (0.05f + i * 0.9f / 6);
                ink.Circle(MathF.Cos(a) * R * 0.92f, cy + MathF.Sin(a) * R * 0.95f, R * 0.3f, c, 1.1f);
            }

            return;
        }

        if (k.HairStyle == 6)
        {
            var spikes = new List<SKPoint>();
            for (var i = 0; i <= 8; i++)
            {
                var a = MathF.PI * (i / 8f);
                // Even points stay near the skull at 1.05 radii and odd ones jut out to 1.35. Nine
                // points over the half circle therefore make four spikes, with both ends low at
                // the sides.
                var r = i % 2 == 0 ? R * 1.05f : R * 1.35f;
                spikes.Add(new SKPoint(MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }

            // Closes the outline across the forehead, 0.45 radii above the centre, so that the
            // hair leaves the eyes free.
            spikes.Add(new SKPoint(0, cy + R * 0.45f));
            ink.Shape(spikes, c, 1.4f, 0.3f, false);
            return;
        }

        // a cap of hair with a side fringe
        var cap = new List<SKPoint>
        {
            new(-R * 1.04f, cy + R * 0.05f), new(-R * 0.95f, cy + R * 0.7f), new(-R * 0.4f, cy + R * 1.12f), new(R * 0.4f, cy + R * 1.12f),
            new(R * 0.98f, cy + R * 0.7f), new(R * 1.05f, cy + R * 0.1f), new(R * 0.7f, cy + R * 0.5f), new(-R * 0.1f, cy + R * 0.45f), new(-R * 0.7f, cy + R * 0.6f),
        };
        // The last three points of cap lead back across the forehead at 0.45 to 0.6 radii above
        // the centre. The eyes, at 0.08, stay uncovered.
        var h = ink.Shape(cap, c, 1.5f, 0.4f);
        ink.Hatch(h, Shade(c), 2.4f, 0.45f, 0.5f);
    }

    /// <summary>
    /// Draws the hat with y = 0 where it meets the head and scales it by HeadR, so that one design
    /// fits all head sizes. Ribbons and similar trims take PropColor, which ties the hat to the
    /// prop. A value without a case draws nothing. In most cases p keeps the main shape so that it
    /// can be hatched after the trim.
    /// </summary>
    public static void HatPart(Ink ink, Look k)
    {
        var R = k.HeadR;
        var c = k.HatColor;
        var band = Dark(c, 0.4f);
        SKPath p;
        switch (k.Hat)
        {
            case Hat.TopHat:
                ink.Shape(Ink.Ellipse(0, 0, R * 1.25f, R * 0.28f, 16), c, 1.5f, 0.3f);
                p = ink.Shape(Ink.Box(-R * 0.75f, 0, R * 0.75f, R * 1.7f, 2), c, 1.6f, 0.3f, false);
                ink.Shape(Ink.Box(-R * 0.75f, R * 0.12f, R * 0.75f, R * 0.45f, 0), k.PropColor, 1f, 0.2f, false);
                ink.Hatch(p, Shade(c), 2.6f, 0.4f);
                break;
            case Hat.Beret:
                p = ink.Shape(Ink.Ellipse(R * 0.15f, R * 0.25f, R * 1.15f, R * 0.48f, 16), c, 1.5f, 0.4f);
                ink.Line(R * 0.1f, R * 0.7f, R * 0.2f, R * 1.0f, 1.6f);
                ink.Hatch(p, Shade(c), 2.6f, 0.35f);
                break;
            case Hat.Cap:
                // The peak points towards +x, the way the face looks, and is drawn first so that
                // the crown covers its root.
                ink.Shape(new List<SKPoint> { new(R * 0.3f, 0), new(R * 1.7f, -R * 0.12f), new(R * 1.6f, R * 0.12f), new(R * 0.4f, R * 0.25f) }, band, 1.3f, 0.2f);
                p = ink.Shape(new List<SKPoint> { new(-R * 1.02f, -R * 0.05f), new(-R * 0.8f, R * 0.7f), new(0, R * 0.95f), new(R * 0.8f, R * 0.7f), new(R * 1.02f, 0) }, c, 1.5f, 0.3f);
                ink.Hatch(p, Shade(c), 2.6f, 0.35f);
                ink.Dot(0, R * 0.95f, 1.6f, band);
                break;
            case Hat.StrawHat:
                // p is the brim here and not the crown, so the closely spaced hatching falls on
                // the brim's shape.
                p = ink.Shape(Ink.Ellipse(0, 0, R * 1.75f, R * 0.35f, 18), c, 1.5f, 0.4f);
                ink.Shape(new List<SKPoint> { new(-R * 0.85f, 0), new(-R * 0.75f, R * 0.85f), new(R * 0.75f, R * 0.85f), new(R * 0.85f, 0) }, c, 1.5f, 0.3f);
                ink.Shape(Ink.Box(-R * 0.86f, R * 0.05f, R * 0.86f, R * 0.3f, 0), k.PropColor, 1f, 0.2f, false);
                ink.Hatch(p, Shade(c), 2f, 0.5f, 0.4f);
                break;
            case Hat.Beanie:
                p = ink.Shape(new List<SKPoint> { new(-R * 1.05f, -R * 0.1f), new(-R * 0.9f, R * 0.7f), new(0, R * 1.05f), new(R * 0.9f, R * 0.7f), new(R * 1.05f, -R * 0.1f) }, c, 1.5f, 0.3f);
                ink.Shape(Ink.Box(-R * 1.08f, -R * 0.2f, R * 1.08f, R * 0.2f, 3), band, 1.3f, 0.2f);
                ink.Circle(0, R * 1.12f, R * 0.28f, Light(c, 0.5f), 1.2f);
                ink.Hatch(p, Shade(c), 2.6f, 0.35f);
                break;
            case Hat.Crown:
                ink.Shape(new List<SKPoint> { new(-R * 0.9f, 0), new(-R * 0.95f, R * 0.9f), new(-R * 0.5f, R * 0.45f), new(0, R * 1.05f), new(R * 0.5f, R * 0.45f), new(R * 0.95f, R * 0.9f), new(R * 0.9f, 0) }, Hex("#E8B84A"), 1.5f, 0.2f, false);
                ink.Dot(0, R * 0.3f, 2.2f, Hex("#C2413B"));
                ink.Dot(-R * 0.5f, R * 0.22f, 1.6f, Hex("#3F7FB0"));
                ink.Dot(R * 0.5f, R * 0.22f, 1.6f, Hex("#3F7FB0"));
                break;
            case Hat.WitchHat:
                ink.Shape(Ink.Ellipse(0, 0, R * 1.6f, R * 0.3f, 16), c, 1.5f, 0.3f);
                p = ink.Shape(new List<SKPoint> { new(-R * 0.85f, 0), new(-R * 0.2f, R * 1.6f), new(R * 0.6f, R * 2.3f), new(R * 0.35f, R * 1.4f), new(R * 0.85f, 0) }, c, 1.5f, 0.3f);
                ink.Shape(Ink.Box(-R * 0.8f, R * 0.08f, R * 0.8f, R * 0.35f, 0), k.PropColor, 1f, 0.2f, false);
                ink.Hatch(p, Shade(c), 2.6f, 0.4f);
                break;
            case Hat.Bowler:
                ink.Shape(Ink.Ellipse(0, 0, R * 1.2f, R * 0.22f, 16), c, 1.4f, 0.3f);
                // The filter drops the ellipse's points below -0.5 to give the dome a flat base on
                // the brim. With R = 16 the whole ellipse would reach down to about -5.9.
                p = ink.Shape(Ink.Ellipse(0, R * 0.35f, R * 0.82f, R * 0.72f, 16).Where(q => q.Y >= -0.5f).ToList(), c, 1.5f, 0.3f);
                ink.Hatch(p, Shade(c), 2.6f, 0.4f);
                break;
            case Hat.FlowerBand:
                ink.Outline(Ink.Smooth(Ink.Ellipse(0, -R * 0.05f, R * 1.02f, R * 0.4f, 14).Where(q => q.Y > -R * 0.1f).ToList(), false), 2.2f, false, Dark(Hex("#7FA65A"), 0.2f));
                for (var i = -2; i <= 2; i++)
                {
                    var fx = i * R * 0.42f;
                    // The outer flowers sit lower to follow the band round the head: with R = 16
                    // the heights are 3.2 in the middle, then 1.7 and 0.2 to either side.
                    var fy = R * 0.2f - Math.Abs(i) * 1.5f;
                    for (var j = 0; j < 5; j++)
                    {
                        var a = j * MathF.PI * 2 / 5;
                        ink.Circle(fx + MathF.Cos(a) * 2.4f, fy + MathF.Sin(a) * 2.4f, 2f, i % 2 == 0 ? c : Light(k.PropColor, 0.2f), 0.7f);
                    }

                    ink.Dot(fx, fy, 1.4f, Hex("#E8B84A"));
                }

                break;
            case Hat.Helmet:
                // The outline goes over the dome and back up between the cheek pieces, leaving an
                // opening for the face 1.2 radii wide. The metal grey is fixed; HatColor is used
                // for the plume.
                p = ink.Shape(new List<SKPoint> { new(-R * 1.1f, -R * 0.7f), new(-R * 1.05f, R * 0.4f), new(0, R * 1.15f), new(R * 1.05f, R * 0.4f), new(R * 1.1f, -R * 0.7f), new(R * 0.55f, -R * 0.7f), new(R * 0.6f, -R * 0.1f), new(-R * 0.6f, -R * 0.1f), new(-R * 0.55f, -R * 0.7f) }, Hex("#A9B2B6"), 1.6f, 0.3f, false);
                ink.Hatch(p, Shade(Hex("#A9B2B6")), 2.4f, 0.4f);
                ink.Shape(new List<SKPoint> { new(0, R * 1.1f), new(R * 0.5f, R * 1.9f), new(R * 1.1f, R * 1.6f), new(R * 0.4f, R * 1.0f) }, c, 1.2f, 0.4f);
                break;
            case Hat.Bandana:
                p = ink.Shape(new List<SKPoint> { new(-R * 1.05f, -R * 0.05f), new(-R * 0.85f, R * 0.75f), new(0, R * 0.98f), new(R * 0.85f, R * 0.75f), new(R * 1.05f, 0) }, c, 1.4f, 0.3f);
                ink.Shape(new List<SKPoint> { new(-R * 1.0f, 0), new(-R * 1.6f, -R * 0.3f), new(-R * 1.3f, -R * 0.6f) }, c, 1.2f, 0.3f, false);
                for (var i = -2; i <= 2; i++)
                {
                    // C# keeps the sign in a remainder, so i = -1 lowers its dot by 2 and i = 1
                    // raises its dot by 2, while the other three stay level.
                    ink.Dot(i * R * 0.35f, R * 0.45f + (i % 2) * 2, 1.2f, Light(c, 0.7f));
                }

                ink.Hatch(p, Shade(c), 2.6f, 0.3f);
                break;
            case Hat.Feather:
                ink.Shape(Ink.Box(-R * 1.06f, -R * 0.05f, R * 1.06f, R * 0.3f, 2), c, 1.3f, 0.2f);
                ink.Shape(new List<SKPoint> { new(R * 0.6f, R * 0.2f), new(R * 0.7f, R * 1.2f), new(R * 1.0f, R * 2.0f), new(R * 1.1f, R * 1.1f) }, k.PropColor, 1.2f, 0.3f);
                break;
            case Hat.Chef:
                ink.Shape(Ink.Box(-R * 0.8f, 0, R * 0.8f, R * 0.6f, 1), White, 1.4f, 0.3f, false);
                p = ink.Shape(new List<SKPoint> { new(-R * 0.8f, R * 0.55f), new(-R * 1.1f, R * 1.2f), new(-R * 0.5f, R * 1.7f), new(0, R * 1.5f), new(R * 0.6f, R * 1.75f), new(R * 1.1f, R * 1.2f), new(R * 0.8f, R * 0.55f) }, White, 1.4f, 0.4f);
                ink.Hatch(p, Shade(Hex("#D8D0C0")), 2.6f, 0.3f);
                break;
            case Hat.PartyCone:
                p = ink.Shape(new List<SKPoint> { new(-R * 0.7f, 0), new(R * 0.1f, R * 2.0f), new(R * 0.7f, 0) }, c, 1.4f, 0.2f, false);
                // The stripes run from -R to R and depend on this clip to follow the cone. With R
                // = 16 there are four, at 4.8, 12, 19.2 and 26.4. The pompom must wait for
                // Restore, because it is centred above the tip and would be cut away.
                ink.Canvas.Save();
                ink.Canvas.ClipPath(p, SKClipOperation.Intersect, true);
                for (var y = R * 0.3f; y < R * 2; y += R * 0.45f)
                {
                    ink.Line(-R, y, R, y + 2, 2f, k.PropColor);
                }

                ink.Canvas.Restore();
                ink.Circle(R * 0.1f, R * 2.05f, 2.8f, k.PropColor, 1f);
                break;
            case Hat.FurHat:
                p = ink.Shape(Ink.Box(-R * 1.08f, -R * 0.1f, R * 1.08f, R * 0.95f, R * 0.4f), c, 1.5f, 0.9f);
                ink.Hatch(p, Shade(c), 1.8f, 0.5f, 0.45f);
                break;
            case Hat.Fez:
                p = ink.Shape(new List<SKPoint> { new(-R * 0.62f, 0), new(-R * 0.5f, R * 1.0f), new(R * 0.5f, R * 1.0f), new(R * 0.62f, 0) }, c, 1.5f, 0.2f, false);
                ink.Hatch(p, Shade(c), 2.4f, 0.4f);
                // The tassel hangs over the +x side and ends outside the hat, so it is drawn after
                // the hatching and lies on top.
                ink.Line(new SKPoint[] { new(0, R * 1.0f), new(R * 0.5f, R * 0.8f), new(R * 0.7f, R * 0.2f) }, 1.3f, 0.2f, Hex("#2E241F"), false);
                ink.Dot(R * 0.72f, R * 0.12f, 2f, Hex("#E8B84A"));
                break;
            case Hat.Turban:
                p = ink.Shape(Ink.Ellipse(0, R * 0.45f, R * 1.15f, R * 0.75f, 16), c, 1.5f, 0.5f);
                ink.Line(new SKPoint[] { new(-R, R * 0.2f), new(0, R * 0.75f), new(R * 0.9f, R * 0.9f) }, 1.1f, 0.3f);
                ink.Line(new SKPoint[] { new(-R * 0.9f, R * 0.7f), new(0, R * 0.3f), new(R, R * 0.35f) }, 1.1f, 0.3f);
                ink.Dot(0, R * 0.6f, 2.4f, k.PropColor);
                ink.Hatch(p, Shade(c), 2.6f, 0.35f);
                break;
            case Hat.Viking:
                foreach (var sx in new[] { -1f, 1f })
                {
                    ink.Shape(new List<SKPoint> { new(sx * R * 0.8f, R * 0.3f), new(sx * R * 1.5f, R * 0.6f), new(sx * R * 1.7f, R * 1.5f), new(sx * R * 1.25f, R * 0.9f), new(sx * R * 0.75f, R * 0.75f) }, Hex("#EFE3C4"), 1.3f, 0.3f);
                }

                // The horns are already drawn, so the dome hides their roots. The filter cuts the
                // ellipse off at y = -1 to make a level rim.
                p = ink.Shape(Ink.Ellipse(0, R * 0.1f, R * 1.05f, R * 0.95f, 16).Where(q => q.Y >= -1).ToList(), Hex("#A9B2B6"), 1.5f, 0.3f);
                ink.Hatch(p, Shade(Hex("#A9B2B6")), 2.4f, 0.35f);
                break;
        }
    }

    /// <summary>The prop in the hand's space; the hand is at the origin and the prop bone keeps it upright.</summary>
    public static void PropPart(Ink ink, Look k)
    {
        // Unlike the hats, props have fixed sizes: only Prop and PropColor are read from the Look.
        // Shafts and handles pass through or close to the origin, so that they appear to be held.
        var c = k.PropColor;
        SKPath p;
        switch (k.Prop)
        {
            case Prop.Balloon:
                ink.Line(new SKPoint[] { new(0, 0), new(3, 18), new(-2, 34), new(1, 48) }, 0.9f, 0.3f, Ink.InkColor, false);
                // The balloon's lowest point is 60 - 12.5 = 47.5, where the knot begins and the
                // string's end at 48 is hidden. Move these three together.
                p = ink.Shape(Ink.Ellipse(1, 60, 10, 12.5f, 16), c, 1.5f, 0.3f);
                ink.Shape(new List<SKPoint> { new(-1, 47.5f), new(3, 47.5f), new(1, 49.5f) }, c, 1f, 0.1f, false);
                ink.Dot(-3.5f, 65, 2.2f, Light(c, 0.6f));
                ink.Hatch(p, Shade(c), 2.8f, 0.3f);
                break;
            case Prop.Umbrella:
                ink.Line(0, -2, 0, 46, 1.6f);
                ink.Line(new SKPoint[] { new(0, -2), new(3, -6), new(6, -3) }, 1.4f, 0.1f, Ink.InkColor, false);
                var canopy = new List<SKPoint>();
                for (var i = 0; i <= 10; i++)
                {
                    // Eleven points, 18 degrees apart, form the dome from (26, 40) over (0, 56) to
                    // (-26, 40). The middle rib below starts at that same height of 56.
                    var a = MathF.PI * i / 10;
                    canopy.Add(new SKPoint(MathF.Cos(a) * 26, 40 + MathF.Sin(a) * 16));
                }

                for (var i = 4; i >= 0; i--)
                {
                    canopy.Add(new SKPoint(-26 + (i + 0.5f) * 52f / 5, i % 2 == 0 ? 36.5f : 39));
                }

                p = ink.Shape(canopy, c, 1.5f, 0.3f, false);
                ink.Hatch(p, Shade(c), 3f, 0.35f);
                ink.Line(0, 56, 0, 38, 0.9f);
                ink.Line(-13, 53, -10, 38, 0.9f);
                ink.Line(13, 53, 10, 38, 0.9f);
                break;
            case Prop.Book:
                p = ink.Shape(Ink.Box(-9, -4, 9, 10, 1), c, 1.4f, 0.2f, false);
                ink.Shape(Ink.Box(-8, -3, 8, 9, 0), Hex("#F4ECD8"), 0.8f, 0.1f, false);
                ink.Line(0, -3, 0, 9, 1f);
                // Gives three lines of text on each page, at 6, 3.5 and 1, all within the pages
                // that end at -3.
                for (var y = 6f; y > -1; y -= 2.5f)
                {
                    ink.Line(-6.5f, y, -1.5f, y, 0.5f);
                    ink.Line(1.5f, y, 6.5f, y, 0.5f);
                }

                break;
            case Prop.FishingRod:
                ink.Line(new SKPoint[] { new(-2, -4), new(14, 20), new(30, 36), new(44, 44) }, 1.8f, 0.2f, Hex("#7A5532"), true);
                // The line starts at the rod's last point (44, 44) and ends at -10, just inside
                // the float centred at -12, so a change to the rod's tip has to be made here too.
                ink.Line(new SKPoint[] { new(44, 44), new(47, 20), new(47, -10) }, 0.6f, 0.1f, Ink.InkColor, false);
                ink.Circle(47, -12, 2.4f, Hex("#D9534A"), 0.8f);
                break;
            case Prop.Basket:
                // Only the upper half of the ellipse is kept, as an open arc that ends near the
                // basket's rim at -6. The fruit is drawn after the basket and overlaps that rim.
                ink.Outline(Ink.Smooth(Ink.Ellipse(0, -6, 9, 11, 14).Where(q => q.Y > -6).ToList(), false), 1.5f, false);
                p = ink.Shape(new List<SKPoint> { new(-12, -6), new(12, -6), new(9, -20), new(-9, -20) }, Hex("#C89A5B"), 1.5f, 0.3f, false);
                ink.Hatch(p, Shade(Hex("#C89A5B")), 2f, 0.5f, 0.5f);
                ink.Circle(-4, -4, 3.5f, c, 1f);
                ink.Circle(3, -3, 3.5f, Light(c, 0.2f), 1f);
                break;
            case Prop.Flag:
                ink.Line(0, -6, 0, 52, 1.5f, Hex("#7A5532"));
                p = ink.Shape(new List<SKPoint> { new(0, 50), new(12, 53), new(24, 48), new(24, 34), new(12, 38), new(0, 35) }, c, 1.4f, 0.4f);
                ink.Hatch(p, Shade(c), 3f, 0.3f);
                break;
            case Prop.Lantern:
                ink.Line(0, 0, 0, -8, 1f);
                // The lantern hangs below the hand on an 8-unit handle. Its dark top and base are
                // slightly wider than the glass and cover its upper and lower edges.
                p = ink.Shape(Ink.Box(-6, -24, 6, -8, 2), Hex("#F6D77A"), 1.4f, 0.2f, false);
                ink.Shape(Ink.Box(-7, -10, 7, -7, 1), Ink.InkColor, 0, 0.1f, false);
                ink.Shape(Ink.Box(-7, -25, 7, -22, 1), Ink.InkColor, 0, 0.1f, false);
                ink.Dot(0, -16, 3, Hex("#F29D38"));
                break;
            case Prop.Broom:
                ink.Line(0, 40, 0, -24, 1.8f, Hex("#7A5532"));
                p = ink.Shape(new List<SKPoint> { new(-3, -22), new(3, -22), new(9, -42), new(-9, -42) }, Hex("#D6B36A"), 1.4f, 0.4f, false);
                // Six bristles spread from the binding to the ends: one that ends at x = -7 starts
                // at -2.8, inside the narrow top of the brush.
                for (var x = -7f; x <= 7; x += 2.5f)
                {
                    ink.Line(x * 0.4f, -24, x, -41, 0.6f);
                }

                break;
            case Prop.IceCream:
                ink.Shape(new List<SKPoint> { new(-5, 2), new(5, 2), new(0, -12) }, Hex("#D6A060"), 1.3f, 0.2f, false);
                ink.Circle(0, 6, 6, c, 1.3f);
                ink.Circle(1, 13, 5, Light(c, 0.4f), 1.2f);
                ink.Dot(2, 19, 1.8f, Hex("#C2413B"));
                break;
            case Prop.Bread:
                p = ink.Shape(Ink.Ellipse(6, 10, 20, 5, 14, -0.6f), Hex("#D6A060"), 1.4f, 0.3f);
                for (var i = -1; i <= 1; i++)
                {
                    // The three cuts start at (-3, 3), (6, 10) and (15, 17), on a slanting line
                    // through the loaf's centre (6, 10).
                    ink.Line(6 + i * 9, 10 + i * 7, 10 + i * 9, 14 + i * 7, 1f);
                }

                ink.Hatch(p, Shade(Hex("#D6A060")), 2.4f, 0.35f);
                break;
            case Prop.Sign:
                ink.Line(0, -10, 0, 44, 1.8f, Hex("#7A5532"));
                p = ink.Shape(Ink.Box(-16, 30, 16, 52, 2), Hex("#F1E6CC"), 1.5f, 0.3f, false);
                ink.Line(-11, 45, 10, 46, 1.4f, c);
                ink.Line(-11, 38, 6, 38, 1.4f, c);
                break;
            case Prop.Bag:
                ink.Outline(Ink.Smooth(new List<SKPoint> { new(-6, -6), new(-4, 2), new(4, 2), new(6, -6) }, false), 1.3f, false);
                // Painted over the handle's lower ends at -6, which the bag's top edge at -5
                // hides.
                p = ink.Shape(Ink.Box(-10, -22, 10, -5, 3), c, 1.5f, 0.3f);
                ink.Hatch(p, Shade(c), 2.6f, 0.35f);
                ink.Dot(0, -10, 1.6f, Hex("#E0B04A"));
                break;
            case Prop.Cane:
                ink.Line(new SKPoint[] { new(-6, 4), new(-2, 8), new(2, 6), new(2, -2), new(2, -36) }, 2f, 0.2f, Hex("#5A3B24"), false);
                break;
            case Prop.FlowerPot:
                p = ink.Shape(new List<SKPoint> { new(-8, -2), new(8, -2), new(6, -16), new(-6, -16) }, Hex("#C46A44"), 1.4f, 0.2f, false);
                ink.Hatch(p, Shade(Hex("#C46A44")), 2.4f, 0.35f);
                ink.Line(0, -2, 0, 14, 1.3f, Hex("#5E8A46"));
                ink.Shape(Ink.Ellipse(-5, 6, 4, 2, 8), Hex("#7FA65A"), 1f, 0.2f);
                for (var j = 0; j < 6; j++)
                {
                    // Six petals, 60 degrees apart, circle the point (0, 16). They cover the end
                    // of the stem at 14, and the yellow centre goes on last.
                    var a = j * MathF.PI / 3;
                    ink.Circle(MathF.Cos(a) * 3.5f, 16 + MathF.Sin(a) * 3.5f, 2.6f, c, 0.8f);
                }

                ink.Dot(0, 16, 2f, Hex("#E8B84A"));
                break;
            case Prop.Fish:
                p = ink.Shape(new List<SKPoint> { new(-2, 2), new(8, 8), new(20, 4), new(26, 10), new(25, -6), new(20, -2), new(8, -6) }, c, 1.4f, 0.3f);
                ink.Dot(4, 3, 1.3f);
                ink.Hatch(p, Shade(c), 2.2f, 0.35f);
                break;
            case Prop.Net:
                ink.Line(0, -6, 0, 36, 1.6f, Hex("#7A5532"));
                // The ring is centred at 46 with radius 10, so its lowest point at 36 meets the
                // end of the pole.
                ink.Outline(Ink.Smooth(Ink.Ellipse(0, 46, 10, 10, 14), true), 1.4f, true);
                for (var x = -8f; x <= 8; x += 4)
                {
                    ink.Line(x, 38, x * 0.6f, 54, 0.5f);
                }

                break;
            case Prop.Shovel:
                ink.Line(0, 40, 0, -18, 1.8f, Hex("#7A5532"));
                ink.Shape(new List<SKPoint> { new(-6, -16), new(6, -16), new(5, -30), new(0, -36), new(-5, -30) }, Hex("#A9B2B6"), 1.4f, 0.2f);
                break;
            case Prop.Torch:
                ink.Line(0, -10, 0, 18, 2.2f, Hex("#7A5532"));
                ink.Shape(new List<SKPoint> { new(-5, 18), new(0, 34), new(5, 18), new(0, 22) }, Hex("#F29D38"), 1.2f, 0.6f);
                // The inner flame is shorter, 27 against 34, and comes second so that it glows
                // inside the orange one.
                ink.Shape(new List<SKPoint> { new(-2, 19), new(0, 27), new(2, 19) }, Hex("#F6D77A"), 0, 0.4f);
                break;
        }
    }

    /// <summary>One juggling ball (its own bone, so the animation can throw it).</summary>
    public static void Ball(Ink ink, SKColor c) => ink.Circle(0, 0, 4.2f, c, 1.1f);
}
