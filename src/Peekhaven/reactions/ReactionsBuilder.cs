/*
 * Assembles the reactions component under a scene root and connects it to the game controller.
 * Build fills in the sound sources, clips and effect pictures before it hooks the component to the
 * session and the level event, so the first prepared level finds it complete. It has to run before
 * that level is prepared, or the picker has nothing to hit.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Reactions;

/// <summary>Puts the map's reactions into a game scene: their sounds, their effect pictures, and the play session's seam.</summary>
public static class ReactionsBuilder
{
    public static MapReactions Build(GameController controller, SceneObject root)
    {
        var obj = new SceneObject("Map Reactions");
        obj.transform.SetParent(root.transform, false);
        var reactions = obj.AddComponent<MapReactions>()!;
        reactions.voiceSource = Source(obj);
        reactions.propSource = Source(obj);
        // Keeps the catalog's order, because a thing's sound number is an index into that same
        // list; "Cat" loads reactions/voices/cat.
        reactions.voices = ReactionCatalog.Species.Select(s => UiKit.LoadClip(ReactionCatalog.VoiceFolder + s.ToLowerInvariant())).ToArray();
        reactions.propSounds = ReactionCatalog.PropSounds.Select(s => UiKit.LoadClip(ReactionCatalog.PropFolder + s)).ToArray();
        reactions.bird = Effect("bird");
        reactions.fish = Effect("fish");
        reactions.splash = Effect("splash");
        controller.session.reactions = reactions;
        controller.levelPrepared += reactions.LevelPrepared;
        return reactions;
    }

    private static AudioSource Source(SceneObject obj)
    {
        var source = obj.AddComponent<AudioSource>()!;
        source.playOnAwake = false;
        source.outputGroupName = "SFX";
        return source;
    }

    private static Sprite? Effect(string region)
    {
        // Missing or unreadable effect art gives null, which Spawn skips; other exceptions still
        // reach the caller.
        try
        {
            return SpriteAtlas.LoadSprite(ReactionCatalog.EffectsAtlas + "#" + region);
        }
        catch (Exception e) when (e is FileNotFoundException or KeyNotFoundException or InvalidDataException or ContentLoadException)
        {
            return null;
        }
    }
}
