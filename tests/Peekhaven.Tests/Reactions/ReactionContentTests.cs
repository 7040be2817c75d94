/*
 * Holds the shipped reaction files against the code that uses them. Sound paths are built from
 * ReactionCatalog and looked up on disk, masks are made again from their atlas images and compared
 * byte for byte, and the species file is checked against the catalogue's species list.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Reactions;

namespace Peekhaven.Tests.Reactions;

// The reaction content the tool ships: every sound the catalogue names, and masks that match their atlases.
public sealed class ReactionContentTests
{
    [Fact]
    public void Every_voice_and_prop_sound_the_catalogue_names_is_shipped()
    {
        // Lower bounds keep the check from passing on an emptied catalogue, which would have
        // nothing missing.
        Assert.True(ReactionCatalog.Species.Length >= 15);
        Assert.True(ReactionCatalog.PropSounds.Length >= 20);
        // Voice files use the lower-case species name, so Pig needs pig.wav; prop names are used
        // as written.
        var missing = ReactionCatalog.Species.Select(s => ReactionCatalog.VoiceFolder + s.ToLowerInvariant())
            .Concat(ReactionCatalog.PropSounds.Select(s => ReactionCatalog.PropFolder + s))
            .Where(p => !File.Exists(ContentRoot.Resolve(p, ".wav")))
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("levels/level_01/props")]
    [InlineData("characters/level_04/decoys")]
    public void A_shipped_mask_is_the_atlas_drawn_texels(string atlas)
    {
        var shipped = ShapeMask.FromBytes(File.ReadAllBytes(ContentRoot.Resolve(ShapeMasks.PathFor(atlas), ".mask")));
        var image = PixelImage.LoadPng(ContentRoot.Resolve(atlas, ".png"));
        // A changed atlas, or a change in how FromRgba builds masks, fails here until the mask
        // file is regenerated.
        var made = ShapeMask.FromRgba(image.width, image.height, image.pixels);
        Assert.Equal(made.ToBytes(), shipped.ToBytes());
    }

    [Fact]
    public void Every_map_target_has_a_species_with_a_voice()
    {
        var species = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ContentRoot.Resolve(ReactionCatalog.SpeciesFile, ".json")))!;
        // Assert.All passes on an empty collection, so emptiness is ruled out first.
        Assert.NotEmpty(species);
        Assert.All(species.Values, s => Assert.Contains(s, ReactionCatalog.Species));
        Assert.Equal("Pig", species["characters/level_01/t00"]); // "00_PigCrown"
    }
}
