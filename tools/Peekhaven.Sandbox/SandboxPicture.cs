/*
 * Generates the sandbox's artwork in code: a large map and a strip of characters. PaintMap works
 * from the ground up, with grain, fields, river and road first, then houses, trees and boats,
 * because later shapes cover earlier ones. A single seeded Random is passed through it in a fixed
 * order, so one seed gives one picture, and an extra draw in the middle changes what follows.
 * PaintCharacters uses no randomness, and CharacterSprites cuts its strip by the same cell sizes.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Sandbox;

/// <summary>Paints the sandbox's stand-in map and a sheet of little characters, the same every run.</summary>
internal static class SandboxPicture
{
    /// <summary>
    /// With MapHeight this keeps the 3:2 shape of the map controller's default mapSize of 24 by 16.
    /// </summary>
    public const int MapWidth = 2400;
    public const int MapHeight = 1600;
    /// <summary>
    /// Clothes is indexed directly by character, so this must not exceed its eight colours.
    /// </summary>
    public const int CharacterCount = 8;
    private const int CellW = 64;
    private const int CellH = 96;

    private static readonly Color32 Paper = SandboxPainter.Rgb(0xEFE3C8);
    private static readonly Color32[] Walls = { SandboxPainter.Rgb(0xE8C9A0), SandboxPainter.Rgb(0xD9B8B0), SandboxPainter.Rgb(0xC9D3B4), SandboxPainter.Rgb(0xE3D7A6) };
    private static readonly Color32[] Roofs = { SandboxPainter.Rgb(0xB5654A), SandboxPainter.Rgb(0x7E5A6F), SandboxPainter.Rgb(0x5F7A73), SandboxPainter.Rgb(0x9A7B4F) };
    private static readonly Color32[] Leaves = { SandboxPainter.Rgb(0x8FA66A), SandboxPainter.Rgb(0x6F8F5E), SandboxPainter.Rgb(0xA4B07A) };
    private static readonly Color32[] Clothes = { SandboxPainter.Rgb(0xC2583F), SandboxPainter.Rgb(0x4F6F8F), SandboxPainter.Rgb(0xD9A441), SandboxPainter.Rgb(0x6C8A4E), SandboxPainter.Rgb(0x8E5C8A), SandboxPainter.Rgb(0x3F8A8A), SandboxPainter.Rgb(0xB0764A), SandboxPainter.Rgb(0x7A7A9A) };

    public static PixelImage PaintMap(int seed = 7)
    {
        var image = new PixelImage(MapWidth, MapHeight);
        var p = new SandboxPainter(image);
        var rng = new Random(seed);
        p.Clear(Paper);

        // Paper grain.
        for (var i = 0; i < 40000; i++)
        {
            // Each speck covers 35% of one pixel, so specks that land on the same spot darken it
            // further.
            p.Blend(rng.Next(MapWidth), rng.Next(MapHeight), SandboxPainter.Rgb(0xC9B58F), 0.35f);
        }

        // Fields.
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Next(MapWidth);
            var y = rng.Next(MapHeight);
            p.FillEllipse(x, y, 120 + rng.Next(200), 60 + rng.Next(120), i % 2 == 0 ? SandboxPainter.Rgb(0xDCD6A8) : SandboxPainter.Rgb(0xCFDDB0));
        }

        // A river and a road, each a wobbly band.
        Band(p, 1050, 70, SandboxPainter.Rgb(0x9DB9C4), 0.004f, 90);
        Band(p, 520, 36, SandboxPainter.Rgb(0xD8C39A), 0.006f, 60);

        // Houses in rows along the road, trees everywhere else.
        for (var i = 0; i < 18; i++)
        {
            // Steps of 130 with up to 29 of jitter keep the row loosely even across the map's
            // width.
            House(p, 80 + (i * 130) + rng.Next(30), 380 + rng.Next(60), rng);
        }

        for (var i = 0; i < 10; i++)
        {
            House(p, 150 + (i * 220) + rng.Next(60), 1320 + rng.Next(120), rng);
        }

        for (var i = 0; i < 90; i++)
        {
            var x = rng.Next(MapWidth);
            var y = rng.Next(MapHeight);
            // Drops trees whose base is near the middle of the river or road, so fewer than 90 are
            // painted. The test uses the straight centre rows and ignores the bands' waves.
            if (Math.Abs(y - 1050) < 120 || Math.Abs(y - 520) < 160)
            {
                continue;
            }

            Tree(p, x, y, 26 + rng.Next(22), rng);
        }

        // Little boats on the river.
        for (var i = 0; i < 7; i++)
        {
            var x = 200 + (i * 320) + rng.Next(80);
            // Repeats the river's curve to put the boat on its centre line; the 1050, 0.004 and 90
            // must match the Band call above.
            var y = 1050 + (int)(MathF.Sin(x * 0.004f) * 90);
            var hull = new (float, float)[] { (x - 40, y - 8), (x + 40, y - 8), (x + 28, y + 12), (x - 28, y + 12) };
            p.FillPolygon(hull, SandboxPainter.Ink);
            // The same hull drawn a little smaller over the ink leaves a dark outline, since
            // FillPolygon has no outline of its own.
            var inner = new (float, float)[] { (x - 36, y - 5), (x + 36, y - 5), (x + 25, y + 9), (x - 25, y + 9) };
            p.FillPolygon(inner, Roofs[i % Roofs.Length]);
            p.Line(x, y - 8, x, y - 50, 3, SandboxPainter.Ink);
            var sail = new (float, float)[] { (x + 2, y - 48), (x + 30, y - 12), (x + 2, y - 12) };
            p.FillPolygon(sail, SandboxPainter.Rgb(0xF6F0E0));
        }

        return image;
    }

    /// <summary>One row of characters, each standing on the bottom edge of its cell.</summary>
    public static PixelImage PaintCharacters()
    {
        var image = new PixelImage(CellW * CharacterCount, CellH);
        var p = new SandboxPainter(image);
        // Starts fully transparent, so just the figures show when the sheet is drawn over the map.
        p.Clear(Color32.clear);
        for (var i = 0; i < CharacterCount; i++)
        {
            // Middle of the cell: character 2 gets 2 * 64 + 32 = 160.
            var cx = (i * CellW) + (CellW / 2f);
            var body = Clothes[i];
            // The foot's centre is 10 above the bottom, and 8 of radius plus 2 of ink brings it
            // exactly to the cell's edge, where the sprite's pivot lies.
            p.InkEllipse(cx - 8, CellH - 10, 5, 8, SandboxPainter.Rgb(0x4A3C33), 2);
            p.InkEllipse(cx + 8, CellH - 10, 5, 8, SandboxPainter.Rgb(0x4A3C33), 2);
            p.InkEllipse(cx, CellH - 36, 17, 22, body, 2.5f);
            p.InkEllipse(cx, CellH - 66, 12, 12, SandboxPainter.Rgb(0xF0CDA8), 2.5f);
            p.FillEllipse(cx - 4, CellH - 67, 1.6f, 1.6f, SandboxPainter.Ink);
            p.FillEllipse(cx + 4, CellH - 67, 1.6f, 1.6f, SandboxPainter.Ink);
            // Four hats repeat over eight characters, but each has its own clothes colour, so no
            // two look the same. Hats come after the head because they overlap it.
            switch (i % 4)
            {
                case 0:
                    p.InkRect(cx - 9, CellH - 92, cx + 9, CellH - 78, SandboxPainter.Rgb(0x3F3F4F), 2);
                    p.InkRect(cx - 15, CellH - 80, cx + 15, CellH - 76, SandboxPainter.Rgb(0x3F3F4F), 2);
                    break;
                case 1:
                    var cone = new (float, float)[] { (cx - 14, CellH - 76), (cx + 14, CellH - 76), (cx, CellH - 95) };
                    p.FillPolygon(cone, SandboxPainter.Ink);
                    var coneIn = new (float, float)[] { (cx - 11, CellH - 78), (cx + 11, CellH - 78), (cx, CellH - 92) };
                    p.FillPolygon(coneIn, Roofs[i % Roofs.Length]);
                    break;
                case 2:
                    p.InkEllipse(cx, CellH - 77, 16, 5, SandboxPainter.Rgb(0xD9C27A), 2);
                    break;
                default:
                    p.InkEllipse(cx + 10, CellH - 80, 5, 5, SandboxPainter.Rgb(0xC2583F), 2);
                    break;
            }
        }

        return image;
    }

    /// <summary>
    /// Expects a texture made from PaintCharacters, as the cells are cut by its layout. The
    /// bottom-centre pivot makes a sprite's position the point where the character stands.
    /// </summary>
    public static Sprite[] CharacterSprites(Texture sheet)
    {
        var sprites = new Sprite[CharacterCount];
        for (var i = 0; i < CharacterCount; i++)
        {
            sprites[i] = new Sprite(sheet, $"character_{i}", i * CellW, 0, CellW, CellH, pivot: new Vector2(0.5f, 0f));
        }

        return sprites;
    }

    /// <summary>
    /// Paints the wave as upright strips two pixels wide, each shifted by the sine, with 3 pixels
    /// of ink above and below. A frequency of 0.004 gives one full wave in about 1571 pixels.
    /// </summary>
    private static void Band(SandboxPainter p, int centreY, int halfWidth, Color32 c, float freq, float amp)
    {
        for (var x = 0; x < p.width; x += 2)
        {
            var y = centreY + (MathF.Sin(x * freq) * amp);
            p.FillRect(x, y - halfWidth - 3, x + 2, y - halfWidth, SandboxPainter.Ink);
            p.FillRect(x, y - halfWidth, x + 2, y + halfWidth, c);
            p.FillRect(x, y + halfWidth, x + 2, y + halfWidth + 3, SandboxPainter.Ink);
        }
    }

    /// <summary>
    /// Here x is the left wall and y the ground line; the house rises towards smaller y. Walls are
    /// 70 to 99 wide and 50 to 79 high, and the roof adds 40 above them.
    /// </summary>
    private static void House(SandboxPainter p, float x, float y, Random rng)
    {
        var w = 70 + rng.Next(30);
        var h = 50 + rng.Next(30);
        var wall = Walls[rng.Next(Walls.Length)];
        p.InkRect(x, y - h, x + w, y, wall);
        // The inked triangle overhangs the walls by 12 and the coloured one by 6, which leaves the
        // roof's outline.
        var roof = new (float, float)[] { (x - 12, y - h + 2), (x + w + 12, y - h + 2), (x + (w / 2f), y - h - 40) };
        p.FillPolygon(roof, SandboxPainter.Ink);
        var roofIn = new (float, float)[] { (x - 6, y - h - 1), (x + w + 6, y - h - 1), (x + (w / 2f), y - h - 34) };
        p.FillPolygon(roofIn, Roofs[rng.Next(Roofs.Length)]);
        p.InkRect(x + (w / 2f) - 8, y - 24, x + (w / 2f) + 8, y, SandboxPainter.Rgb(0x7A5A44), 2);
        p.InkRect(x + 8, y - h + 10, x + 22, y - h + 24, SandboxPainter.Rgb(0xB9CED6), 2);
        p.InkRect(x + w - 22, y - h + 10, x + w - 8, y - h + 24, SandboxPainter.Rgb(0xB9CED6), 2);

        // Hatched shade on the right wall.
        for (var k = 0; k < 5; k++)
        {
            // Strokes fan out from near the lower right corner: the first is upright and 10 tall,
            // while the fifth starts 16 further left and climbs 26. The low alpha lets the wall
            // show through.
            p.Line(x + w - 4 - (k * 4), y - 4, x + w - 4, y - 14 - (k * 4), 1, new Color32(48, 38, 34, 90));
        }
    }

    /// <summary>
    /// The crown scales with r but the trunk has a fixed size. The trunk is drawn first so that the
    /// leaves cover its top.
    /// </summary>
    private static void Tree(SandboxPainter p, float x, float y, float r, Random rng)
    {
        p.InkRect(x - 4, y - 6, x + 4, y + 18, SandboxPainter.Rgb(0x8A6A4A), 2.5f);
        var leaf = Leaves[rng.Next(Leaves.Length)];
        p.InkEllipse(x, y - r * 0.6f, r, r * 0.85f, leaf);
        // A faint pale spot to the upper left suggests light on the crown.
        p.FillEllipse(x - (r * 0.35f), y - (r * 0.9f), r * 0.3f, r * 0.25f, new Color32(255, 255, 240, 60));
    }
}
