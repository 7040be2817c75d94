using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The tutorials' own pictures in ui/tutorial: the mouse whose wheel zooms (shown beside the pinching hands on the
/// desktop) and the little arrow that rolls over its wheel.
/// </summary>
public sealed class TutorialArtStep : IForgeStep
{
    public string Name => "tutorial";
    public int Order => 33;

    private static readonly SKColor Body = SKColor.Parse("#F6EDD7");
    private static readonly SKColor Wheel = SKColor.Parse("#E8B84A");
    private static readonly SKColor Arrow = SKColor.Parse("#C2413B");

    public void Run(ForgeContext context)
    {
        var pics = new List<Pic> { Mouse(), WheelArrow() };
        var page = Atlas.Pack(context.ContentDir, "ui/tutorial", pics);
        if (context.SheetsDir != null)
        {
            Console.WriteLine($"  ui/tutorial {page.Width}x{page.Height}");
        }
    }

    private static Pic Mouse()
    {
        const int w = 150, h = 220;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("tutorial/mouse"));

        // cord, then the body with its two buttons and the wheel between them
        ink.Line(new List<SKPoint> { new(0, 92), new(6, 100), new(-4, 106), new(2, 110) }, 3f, 0.5f);
        var shadow = Ink.Ellipse(-5, -8, 58, 88, 28);
        ink.FillPath(Ink.Smooth(shadow, true), SKColors.Black.WithAlpha(45));
        var body = ink.Shape(Ink.Ellipse(0, 0, 56, 86, 28), Body, 4.5f, 0.5f);
        s.Canvas.Save();
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using (var lower = new SKPath())
        {
            lower.AddRect(new SKRect(-70, -100, 70, -20));
            s.Canvas.ClipPath(lower, SKClipOperation.Intersect, true);
            ink.Hatch(body, Shade(Body), 5f, 0.5f, 1.2f);
        }

        s.Canvas.Restore();
        ink.Line(-54, 12, 54, 12, 3f);
        ink.Line(0, 12, 0, 84, 3f);
        var wheel = ink.Shape(Ink.Box(-10, 26, 10, 66, 10), Wheel, 3.5f, 0.3f, false);
        ink.Hatch(wheel, Shade(Wheel), 4f, 0.4f, 1f);
        for (var y = 34; y <= 58; y += 8)
        {
            ink.Line(-7, y, 7, y, 2f);
        }

        ink.Line(-34, 60, -26, 74, 3f, SKColors.White.WithAlpha(170));
        return new Pic("mouse", s.Take());
    }

    // Drawn pointing up (wheel forward: nearer); the game turns it over for the other way.
    private static Pic WheelArrow()
    {
        const int w = 60, h = 70;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("tutorial/wheel-arrow"));
        var outline = new List<SKPoint> { new(-9, -30), new(9, -30), new(9, 4), new(24, 4), new(0, 32), new(-24, 4), new(-9, 4) };
        ink.FillPath(Ink.Poly(outline.Select(p => new SKPoint(p.X + 3, p.Y - 4)).ToList(), true), SKColors.Black.WithAlpha(55));
        var body = ink.Shape(outline, Arrow, 3.5f, 0.4f, false);
        ink.Hatch(body, Shade(Arrow), 4f, 0.4f, 1f);
        return new Pic("wheel_arrow", s.Take());
    }
}
