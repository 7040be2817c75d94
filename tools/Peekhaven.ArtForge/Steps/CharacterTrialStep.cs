/*
 * Draws 48 characters, all cast from one wardrobe and one fixed random seed, into trial.png, each
 * labelled with its species and hat; without a sheets folder and ARTFORGE_TRIAL set to exactly "1"
 * it does nothing.
 */
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using SkiaSharp;

namespace Peekhaven.ArtForge.Steps;

/// <summary>A sheet of random characters only (no content), for working on the drawing.</summary>
public sealed class CharacterTrialStep : IForgeStep
{
    public string Name => "trial";
    public int Order => 1000;

    public void Run(ForgeContext context)
    {
        if (context.SheetsDir == null || Environment.GetEnvironmentVariable("ARTFORGE_TRIAL") != "1")
        {
            return;
        }

        var w = new Wardrobe { Cloth = new[] { "#C2413B", "#3F7FB0", "#E8B84A", "#5E8A46", "#8A6FB0", "#D9834A", "#4A6B7A", "#B5656B", "#6E8FA0", "#A7B56A" }.Select(SKColor.Parse).ToArray() };
        var r = new Rand("trial");
        var list = new List<BuiltCharacter>();
        var sp = Enum.GetValues<Species>();
        for (var i = 0; i < 48; i++)
        {
            // Walks the species list first, then passes null; indexes 0, 3, 6 and so on are given
            // the juggling prop.
            list.Add(Rig.Build(w.Cast("t" + i, r, i < sp.Length ? sp[i] : null, prop: i % 3 == 0 ? Prop.Juggle : null)));
        }

        Sheet.Characters(Path.Combine(context.SheetsDir, "trial.png"), list, 12, 1.5f, c => c.Look.Species + " " + c.Look.Hat);
    }
}
