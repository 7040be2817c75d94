using SkiaSharp;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// Pictures of the high-visibility look, in ui/comfort: a black ring between two white rims (reads on any map
/// colour and for every kind of colour blindness) and a yellow, black-edged band for the loupe's fill.
/// Drawn with clean edges, not the ink wobble: they must stay crisp.
/// </summary>
public sealed class ComfortStep : IForgeStep
{
    public string Name => "comfort";
    public int Order => 35;

    public const int Size = 256;

    private static readonly SKColor Black = SKColor.Parse("#111111");
    private static readonly SKColor White = SKColors.White;
    private static readonly SKColor Yellow = SKColor.Parse("#FFD21F");

    public void Run(ForgeContext context)
    {
        var pics = new List<Pic>
        {
            Bands("hv_ring", (127f, White), (121f, Black), (105f, White), (99f, SKColors.Transparent)),
            Bands("hv_progress", (127f, Black), (123f, Yellow), (107f, Black), (103f, SKColors.Transparent)),
        };
        var page = Atlas.Pack(context.ContentDir, "ui/comfort", pics, trim: false);
        if (context.SheetsDir != null)
        {
            Console.WriteLine($"  ui/comfort {page.Width}x{page.Height}");
        }
    }

    // Concentric discs from the outside in; a transparent one cuts the hole.
    private static Pic Bands(string name, params (float Radius, SKColor Colour)[] bands)
    {
        using var s = new Surface(Size, Size, Size / 2f, Size / 2f);
        using var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Src };
        foreach (var (radius, colour) in bands)
        {
            paint.Color = colour;
            s.Canvas.DrawCircle(0, 0, radius, paint);
        }

        return new Pic(name, s.Take());
    }
}
