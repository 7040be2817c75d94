namespace Peekhaven.Reactions;

/// <summary>
/// Who says what: the voice of each species and, for each kind of prop, its show and its sound. The content
/// tool makes one sound file per name below (reactions/voices/*, reactions/props/*).
/// </summary>
public static class ReactionCatalog
{
    public const string VoiceFolder = "reactions/voices/";
    public const string PropFolder = "reactions/props/";
    public const string SpeciesFile = "reactions/species";
    public const string EffectsAtlas = "reactions/effects";

    /// <summary>One voice per species, in the content tool's species order.</summary>
    public static readonly string[] Species =
    {
        "Human", "Cat", "Dog", "Bear", "Rabbit", "Fox", "Pig", "Owl", "Frog", "Mouse", "Blob", "Mushroom", "Ghost", "Robot", "Cyclops", "Sprout",
    };

    /// <summary>The shows each species picks from (by the look's name, so one character always does the same).</summary>
    public static ReactionKind[] ShowsOf(string species) => species switch
    {
        "Frog" or "Rabbit" => new[] { ReactionKind.Jump, ReactionKind.Jump, ReactionKind.Startle },
        "Ghost" or "Blob" => new[] { ReactionKind.Spin, ReactionKind.Startle },
        "Robot" or "Cyclops" => new[] { ReactionKind.Spin, ReactionKind.Wave },
        "Owl" or "Mouse" => new[] { ReactionKind.Startle, ReactionKind.Jump },
        "Mushroom" or "Sprout" => new[] { ReactionKind.Startle, ReactionKind.Spin },
        _ => new[] { ReactionKind.Wave, ReactionKind.Jump, ReactionKind.Spin, ReactionKind.Startle },
    };

    public static readonly string[] PropSounds =
    {
        "creak_door", "rattle_barrel", "ting_lamp", "clink_pot", "boing_parasol", "thud_rock", "rustle_bush", "flap_cloth",
        "chimney_puff", "birds", "tent_flap", "squeak_bench", "rattle_crate", "splash", "flowers_chime", "creak_cart",
        "hay_rustle", "fence_knock", "cactus_boing", "snow_crunch", "well_bucket", "stack_clatter", "rustle_leaves",
        "fish_plop", "hide_shuffle",
    };

    public static int PropSound(string name) => Array.IndexOf(PropSounds, name);

    /// <summary>A prop's show and sound by its kind (the picture's name before its number).</summary>
    public static (ReactionKind Show, string Sound) PropShow(string kind) => kind switch
    {
        "stall" or "house" => (ReactionKind.Creak, "creak_door"),
        "cart" => (ReactionKind.Creak, "creak_cart"),
        "tent" => (ReactionKind.Creak, "tent_flap"),
        "barrel" => (ReactionKind.Rattle, "rattle_barrel"),
        "crate" => (ReactionKind.Rattle, "rattle_crate"),
        "pot" => (ReactionKind.Rattle, "clink_pot"),
        "rock" => (ReactionKind.Rattle, "thud_rock"),
        "bench" => (ReactionKind.Rattle, "squeak_bench"),
        "fence" => (ReactionKind.Rattle, "fence_knock"),
        "stack" => (ReactionKind.Rattle, "stack_clatter"),
        "tree" or "pine" or "palm" => (ReactionKind.Birds, "birds"),
        "reeds" or "boat" => (ReactionKind.Splash, "splash"),
        "well" => (ReactionKind.Splash, "well_bucket"),
        "lamp" => (ReactionKind.Wobble, "ting_lamp"),
        "parasol" => (ReactionKind.Wobble, "boing_parasol"),
        "bush" => (ReactionKind.Wobble, "rustle_bush"),
        "bunting" or "banner" => (ReactionKind.Wobble, "flap_cloth"),
        "chimney" => (ReactionKind.Wobble, "chimney_puff"),
        "flowers" => (ReactionKind.Wobble, "flowers_chime"),
        "haystack" => (ReactionKind.Wobble, "hay_rustle"),
        "cactus" => (ReactionKind.Wobble, "cactus_boing"),
        "snowman" => (ReactionKind.Wobble, "snow_crunch"),
        _ => (ReactionKind.Wobble, "rustle_leaves"),
    };

    /// <summary>Props a character can duck behind.</summary>
    public static bool IsHidingPlace(string kind) => kind is "barrel" or "crate" or "haystack" or "stall" or "cart";

    public static bool IsWater(string kind) => kind is "reeds" or "boat" or "well";

    /// <summary>How long each show lasts, seconds.</summary>
    public static float Duration(ReactionKind kind) => kind switch
    {
        ReactionKind.Hide => 1.8f,
        ReactionKind.FishJump => 1.1f,
        ReactionKind.Birds => 1.4f,
        ReactionKind.Creak => 0.9f,
        ReactionKind.Splash => 0.8f,
        ReactionKind.Spin => 0.6f,
        _ => 0.55f,
    };
}
