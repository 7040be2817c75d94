/*
 * Builds the decorative layer behind the menus and returns the popup component that runs it. Faint
 * rings go in first, so the characters draw over them. Then come the edge anchors, the characters
 * and one sound for each character, all collected in lists and handed to the popup as arrays
 * together with the delay range. Characters and sounds are matched by index, so the two lists have
 * to grow together.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The layer behind the menus: faint loupe rings and the characters that peek in from the edges.</summary>
public static class PeekingCharactersBuilder
{
    public const int CharacterCount = 5;
    public const float DelayMin = 2.5f;
    public const float DelayMax = 6f;

    public static MenuCharacterPopup Build(RectTransform canvas)
    {
        var layer = UiKit.Stretch(canvas, "Peeking Characters");
        var decor = UiKit.Stretch(layer, "Decor");
        foreach (var (anchor, at, size, angle) in new[]
                 {
                     (new Vector2(0, 1), new Vector2(180, -255), 450f, 12f),
                     (new Vector2(1, 0), new Vector2(-225, 315), 570f, -20f),
                     (new Vector2(0, 0), new Vector2(90, 495), 300f, 30f),
                     (new Vector2(1, 1), new Vector2(-90, -495), 240f, -8f),
                 })
        {
            var ring = UiKit.Anchored(decor, "Ring", anchor, at, new Vector2(size, size));
            ring.localRotation = angle;
            UiKit.Picture(ring, Skin.Region("loupe_ring")).color = new Color(1f, 1f, 1f, 0.16f);
        }

        // Each anchor's rotation says which way is out of the screen.
        var anchors = new List<RectTransform?>();
        // Places are fractions of the screen, so they follow its shape. Rotation 0 belongs to the
        // bottom edge and 180 to the top, with a quarter turn either way for the sides, so that a
        // character turned like its anchor stands with its feet on that edge.
        foreach (var (anchor, rotation, name) in new[]
                 {
                     (new Vector2(0.08f, 0), 0f, "Bottom Left"),
                     (new Vector2(0.92f, 0), 0f, "Bottom Right"),
                     (new Vector2(0, 0.62f), -90f, "Left"),
                     (new Vector2(1, 0.38f), 90f, "Right"),
                     (new Vector2(0.2f, 1), 180f, "Top Left"),
                     (new Vector2(0.8f, 1), 180f, "Top Right"),
                 })
        {
            var a = UiKit.Anchored(layer, "Anchor " + name, anchor, Vector2.Zero, new Vector2(15, 15));
            a.localRotation = rotation;
            anchors.Add(a);
        }

        var characters = new List<MenuCharacterPopup.PeekCharacter?>();
        var sounds = new List<AudioSource?>();
        for (var i = 0; i < CharacterCount; i++)
        {
            var c = UiKit.Centered(layer, "Peeker " + i, Vector2.Zero, new Vector2(300, 300));
            // The pivot is at the feet, so placing and turning a character happens about the point
            // that touches the edge. The body below uses the same pivot and keeps standing on that
            // point.
            c.pivot = new Vector2(0.5f, 0);
            var body = UiKit.Anchored(c, "Body", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(288, 288));
            body.pivot = new Vector2(0.5f, 0);
            // The index picks the picture, from peek_0 to peek_4. Raising CharacterCount needs a
            // further peek picture in the skin.
            UiKit.Picture(body, Skin.Region("peek_" + i));
            var peek = c.sceneObject.AddComponent<MenuCharacterPopup.PeekCharacter>()!;
            peek.body = body;
            characters.Add(peek);
            var sound = UiKit.Sound(c.sceneObject, "audio/sfx/pop", "SFX", 0.6f);
            // One clip serves the whole cast; the pitch rises by 0.1 a character, from 0.9 for the
            // first to 1.3 for the fifth.
            sound.pitch = 0.9f + (i * 0.1f);
            sounds.Add(sound);
        }

        var popup = layer.sceneObject.AddComponent<MenuCharacterPopup>()!;
        popup.anchors = anchors.ToArray();
        popup.characters = characters.ToArray();
        popup.sounds = sounds.ToArray();
        popup.delayMin = DelayMin;
        popup.delayMax = DelayMax;
        return popup;
    }
}
