/*
 * Runs the short animations, sounds and flying effects that answer a poke on the map.
 * LevelPrepared ends the old shows, has the picker collect the new level and builds a pool of
 * effect objects. Poke asks the picker for the thing under the finger and Play saves its resting
 * pose, starts sound and effects and enables the component. Update then poses the running shows
 * from that saved pose, restores those that are over, and disables the component once shows and
 * effects have both ended. StopAll cuts this short and must run while the old map's transforms are
 * still usable.
 */
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Reactions;

/// <summary>
/// Plays what a poked character or prop does. Each show is a few lines of maths on the thing's own
/// transform, put back exactly where it was at the end; the component sleeps (no update at all) while
/// nothing is playing. A target only squashes and sways its skeleton: its spot and pivot never move.
/// </summary>
public sealed class MapReactions : Component, IMapReactions
{
    public const int MaxPlaying = 16;
    public const int MaxEffects = 24;

    public AudioSource? voiceSource;
    public AudioSource? propSource;
    public AudioClip?[] voices = Array.Empty<AudioClip?>();
    public AudioClip?[] propSounds = Array.Empty<AudioClip?>();
    public Sprite? bird;
    public Sprite? fish;
    public Sprite? splash;

    /// <summary>
    /// Shared with the picker, so clearing it here also drops the masks made while a level was
    /// collected.
    /// </summary>
    private readonly ShapeMasks _masks = new();
    /// <summary>
    /// The first _playingCount slots are in use and the rest are default, so no finished thing is
    /// kept referenced.
    /// </summary>
    private readonly Playing[] _playing = new Playing[MaxPlaying];
    private readonly Effect[] _effects = new Effect[MaxEffects];
    private MapPicker? _picker;
    private Dictionary<string, string>? _species;
    private int _playingCount;

    public MapPicker picker => _picker ??= new MapPicker(_masks);

    public int playingCount => _playingCount;

    /// <summary>
    /// Shows are stopped first so their things are back at rest before the picker and masks let go
    /// of them.
    /// </summary>
    public void ReleaseMap()
    {
        StopAll();
        picker.Clear();
        _masks.Clear();
    }

    /// <summary>A new map: reactions of the old one end, the new one's things are collected.</summary>
    public void LevelPrepared(GameController game)
    {
        StopAll();

        // Zen swaps maps under one scene: the old map's masks must not keep its pictures alive.
        _masks.Clear();
        if (game.level == null)
        {
            // Without a level the list is emptied, so a later poke finds nothing instead of a
            // thing from the old map.
            picker.Clear();
            return;
        }

        picker.Build(game.level, Species());
        BuildEffects(game.level.transform);
    }

    public bool Poke(Vector2 mapPoint)
    {
        // Only the front-most hit is tried. If its show is refused, the poke returns false and
        // nothing behind it reacts.
        var item = picker.Pick(mapPoint);
        return item != null && Play(item);
    }

    /// <summary>Starts the thing's show; false when it is already playing or too many are.</summary>
    public bool Play(Pickable item)
    {
        if (item.playing || _playingCount >= MaxPlaying)
        {
            return false;
        }

        var t = item.moved;
        // The resting pose is read only when no show is running on the thing. Reading it in
        // mid-show would make a displaced pose the new base, and the thing would stay there.
        item.basePosition = t.localPosition;
        item.baseRotation = t.localRotation;
        item.baseScale = t.localScale;
        item.playing = true;
        _playing[_playingCount++] = new Playing { item = item, time = 0f, duration = ReactionCatalog.Duration(item.reaction) };
        PlaySound(item);
        StartEffects(item);
        // Wakes Update, which sleeps between shows.
        enabled = true;
        return true;
    }

    /// <summary>Puts every playing thing back on its spot at once.</summary>
    public void StopAll()
    {
        for (var i = 0; i < _playingCount; i++)
        {
            Restore(_playing[i].item);
            _playing[i] = default;
        }

        _playingCount = 0;
        for (var i = 0; i < _effects.Length; i++)
        {
            if (_effects[i].obj != null)
            {
                _effects[i].obj!.SetActive(false);
                // A negative time marks the slot as free for Spawn.
                _effects[i].time = -1f;
            }
        }

        enabled = false;
    }

    protected override void Awake() => enabled = false;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Runs backwards because a finished show is replaced by the last one. With three playing
        // and slot 0 done, slot 2 moves into slot 0; it was already advanced this frame and is not
        // stepped twice.
        for (var i = _playingCount - 1; i >= 0; i--)
        {
            ref var p = ref _playing[i];
            p.time += dt;
            if (p.time >= p.duration)
            {
                // Must come before the swap: p refers to the slot itself, so afterwards it would
                // name another thing.
                Restore(p.item);
                _playing[i] = _playing[--_playingCount];
                _playing[_playingCount] = default;
                continue;
            }

            Pose(p.item, p.time / p.duration);
        }

        // Effects keep their own clocks, so the component sleeps only when both they and the shows
        // are done.
        var effectsLeft = StepEffects(dt);
        if (_playingCount == 0 && !effectsLeft)
        {
            enabled = false;
        }
    }

    protected override void OnDestroy() => StopAll();

    private static void Restore(Pickable item)
    {
        var t = item.moved;
        t.localPosition = item.basePosition;
        t.localRotation = item.baseRotation;
        t.localScale = item.baseScale;
        item.playing = false;
    }

    // u runs 0..1 over the show; every pose is the base plus an offset that is zero at both ends.
    private static void Pose(Pickable item, float u)
    {
        var t = item.moved;
        var pos = item.basePosition;
        var rot = item.baseRotation;
        var scale = item.baseScale;
        // Offsets grow with the thing's scale; the absolute value keeps a hop upwards when the
        // picture is mirrored by a negative scale.
        var size = MathF.Abs(scale.Y);
        var fade = 1f - u;
        switch (item.reaction)
        {
            case ReactionKind.Jump:
                // 4u(1 - u) is 0 at both ends and 1 halfway, so at size 1 the hop peaks at 0.45
                // units.
                pos.Y += 0.45f * size * 4f * u * (1f - u);
                scale.Y *= 1f + (0.12f * MathF.Sin(u * MathF.PI * 2f));
                break;
            case ReactionKind.Wave:
                rot += 14f * MathF.Sin(u * MathF.PI * 4f) * fade;
                break;
            case ReactionKind.Spin:
                // The cosine goes from 1 to -1 and back, so the picture narrows, shows mirrored
                // halfway and returns, like one full turn.
                scale.X *= MathF.Cos(u * MathF.PI * 2f);
                pos.Y += 0.12f * size * MathF.Sin(u * MathF.PI);
                break;
            case ReactionKind.Startle:
                // The hop fills only the first third of the show, peaking at u = 1/6, while the
                // stretch lasts to the end.
                pos.Y += 0.18f * size * MathF.Sin(MathF.Min(1f, u * 3f) * MathF.PI);
                scale.Y *= 1f + (0.2f * MathF.Sin(u * MathF.PI));
                scale.X *= 1f - (0.08f * MathF.Sin(u * MathF.PI));
                break;
            case ReactionKind.Hide:
            {
                // down behind the prop, two peeks, then up again
                var down = u < 0.2f ? u / 0.2f : u > 0.8f ? (1f - u) / 0.2f : 1f - (0.35f * MathF.Max(0f, MathF.Sin((u - 0.2f) / 0.6f * MathF.PI * 2f)));
                // Here down is 0 when standing and 1 when ducked: 0.5 at u = 0.1, 0.65 at the peek
                // at u = 0.35, and 1 from 0.5 to 0.8, where the sine's negative half is cut off.
                // Fully ducked leaves a quarter of the height.
                scale.Y *= 1f - (0.75f * down);
                pos.Y -= 0.55f * size * down;
                break;
            }
            case ReactionKind.Wobble:
            case ReactionKind.Birds:
                rot += 7f * MathF.Sin(u * MathF.PI * 6f) * fade;
                break;
            case ReactionKind.Rattle:
                // Shift and tilt swing at different rates, nine and seven full swings, so the
                // shaking does not look like one regular motion.
                pos.X += 0.05f * size * MathF.Sin(u * MathF.PI * 18f) * fade;
                rot += 2f * MathF.Sin(u * MathF.PI * 14f) * fade;
                break;
            case ReactionKind.Creak:
                scale.X *= 1f - (0.1f * MathF.Sin(u * MathF.PI));
                rot += 1.5f * MathF.Sin(u * MathF.PI * 2f);
                break;
            case ReactionKind.Splash:
            case ReactionKind.FishJump:
                pos.Y -= 0.04f * size * MathF.Sin(u * MathF.PI * 4f) * fade;
                break;
            case ReactionKind.Squash:
                // Height and width change in opposite directions, and pos is left at the base so a
                // target keeps its place.
                scale.Y *= 1f + (0.14f * MathF.Sin(u * MathF.PI * 2f) * fade);
                scale.X *= 1f - (0.07f * MathF.Sin(u * MathF.PI * 2f) * fade);
                rot += 6f * MathF.Sin(u * MathF.PI * 3f) * fade;
                break;
        }

        t.localPosition = pos;
        t.localRotation = rot;
        t.localScale = scale;
    }

    private void PlaySound(Pickable item)
    {
        if (item.isCharacter)
        {
            // Characters index voices and props index propSounds, so the same number means
            // different clips in the two branches.
            var clip = item.sound < voices.Length ? voices[item.sound] : null;
            voiceSource?.PlayOneShot(clip);
            if (item.reaction == ReactionKind.Hide)
            {
                PlayProp(ReactionCatalog.PropSound("hide_shuffle"));
            }
        }
        else
        {
            PlayProp(item.sound);
        }
    }

    private void PlayProp(int index)
    {
        // An unknown sound name has index -1 and stays silent.
        if (index >= 0 && index < propSounds.Length)
        {
            propSource?.PlayOneShot(propSounds[index]);
        }
    }

    private Dictionary<string, string> Species()
    {
        if (_species != null)
        {
            return _species;
        }

        // Read once and kept. A missing file leaves the table empty, and the picker then chooses
        // species by hash.
        _species = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = ContentRoot.Resolve(ReactionCatalog.SpeciesFile, ".json");
        if (File.Exists(file))
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
            if (read != null)
            {
                _species = new Dictionary<string, string>(read, StringComparer.Ordinal);
            }
        }

        return _species;
    }

    // ---- effects: birds, splashes and fish drawn from a small pool made with each map ----

    private struct Playing
    {
        public Pickable item;
        public float time;
        public float duration;
    }

    private struct Effect
    {
        public SceneObject? obj;
        public SpriteRenderer? renderer;
        public ReactionKind kind;
        public Vector3 start;
        public Vector2 drift;
        /// <summary>
        /// Seconds since the start, or negative while the slot is free.
        /// </summary>
        public float time;
        public float duration;
        public float size;
    }

    private void BuildEffects(Transform levelRoot)
    {
        for (var i = 0; i < _effects.Length; i++)
        {
            var obj = new SceneObject("Reaction Effect");
            obj.transform.SetParent(levelRoot, false);
            var r = obj.AddComponent<SpriteRenderer>()!;
            r.sortingLayerName = "Characters";
            obj.SetActive(false);
            // The default time of 0 would count as an effect in flight, so a new slot must start
            // at -1.
            _effects[i] = new Effect { obj = obj, renderer = r, time = -1f };
        }
    }

    private void StartEffects(Pickable item)
    {
        // The shape must still have a sprite here; Pick passes over things without one, and a
        // direct caller of Play has to see to it too.
        var bounds = item.shape.sprite!.bounds;
        var at = item.shape.transform.position;
        var scale = MathF.Abs(item.shape.transform.lossyScale.Y);
        switch (item.reaction)
        {
            case ReactionKind.Birds:
                for (var k = 0; k < 3; k++)
                {
                    // Three birds start 0.25 apart, scaled: the left one drifts left, the middle
                    // one straight up, the right one right, climbing 2.2, 2.5 and 2.8.
                    var top = new Vector3(at.X + ((k - 1) * 0.25f * scale), at.Y + (bounds.max.Y * scale * 0.8f), 0f);
                    Spawn(bird, ReactionKind.Birds, top, new Vector2((k - 1) * 1.2f, 2.2f + (k * 0.3f)), 1.3f, 0.45f, item.sortOrder + 1);
                }

                break;
            case ReactionKind.Splash:
                Spawn(splash, ReactionKind.Splash, new Vector3(at.X, at.Y + (bounds.min.Y * scale * 0.5f), 0f), Vector2.Zero, 0.7f, 0.8f * scale, item.sortOrder + 1);
                break;
            case ReactionKind.FishJump:
                Spawn(fish, ReactionKind.FishJump, new Vector3(at.X, at.Y + (bounds.min.Y * scale * 0.3f), 0f), new Vector2(0.9f, 1.6f), 1.0f, 0.55f, item.sortOrder + 1);
                // Drawn one order below the fish, so the fish shows in front of its own splash.
                Spawn(splash, ReactionKind.Splash, new Vector3(at.X, at.Y + (bounds.min.Y * scale * 0.3f), 0f), Vector2.Zero, 0.6f, 0.6f * scale, item.sortOrder);
                break;
        }
    }

    private void Spawn(Sprite? sprite, ReactionKind kind, Vector3 start, Vector2 drift, float duration, float size, int order)
    {
        // A picture that could not be loaded costs only the effect; the thing's show and sound
        // still play.
        if (sprite == null)
        {
            return;
        }

        // Takes the first free slot. When none is free the effect is dropped, which bounds the
        // drawing work.
        for (var i = 0; i < _effects.Length; i++)
        {
            ref var e = ref _effects[i];
            if (e.obj == null || e.time >= 0f)
            {
                continue;
            }

            e.kind = kind;
            e.start = start;
            e.drift = drift;
            e.time = 0f;
            e.duration = duration;
            e.size = size;
            e.renderer!.sprite = sprite;
            e.renderer.sortingOrder = order;
            // The slot's last effect may have faded it out, so full opacity is set again.
            e.renderer.color = Color.white;
            e.obj.transform.position = start;
            e.obj.transform.localScale = new Vector3(size, size, 1f);
            e.obj.SetActive(true);
            return;
        }
    }

    private bool StepEffects(float dt)
    {
        var any = false;
        for (var i = 0; i < _effects.Length; i++)
        {
            ref var e = ref _effects[i];
            if (e.obj == null || e.time < 0f)
            {
                continue;
            }

            e.time += dt;
            var u = e.time / e.duration;
            if (u >= 1f)
            {
                e.time = -1f;
                e.obj.SetActive(false);
                continue;
            }

            any = true;
            var t = e.obj.transform;
            switch (e.kind)
            {
                case ReactionKind.Birds:
                    // The path is a straight drift with a small flutter on top; the next line
                    // mirrors birds that fly left.
                    t.position = e.start + new Vector3(e.drift.X * u, (e.drift.Y * u) + (0.15f * MathF.Sin(u * 30f)), 0f);
                    t.localScale = new Vector3(e.size * (e.drift.X < 0 ? -1f : 1f), e.size * (0.7f + (0.3f * MathF.Abs(MathF.Sin(u * 40f)))), 1f);
                    e.renderer!.color = new Color(1f, 1f, 1f, 1f - (u * u));
                    break;
                case ReactionKind.Splash:
                    // Width grows from 0.4 to 1.4 of the size while height rises from 0.2 to 1.1
                    // halfway and falls back.
                    t.localScale = new Vector3(e.size * (0.4f + u), e.size * (0.2f + (MathF.Sin(u * MathF.PI) * 0.9f)), 1f);
                    e.renderer!.color = new Color(1f, 1f, 1f, 1f - u);
                    break;
                case ReactionKind.FishJump:
                    // The start point is the middle of the arc: with a drift of 0.9 by 1.6 the
                    // fish goes from -0.45 to 0.45 and peaks 1.6 up.
                    t.position = e.start + new Vector3(e.drift.X * (u - 0.5f), e.drift.Y * 4f * u * (1f - u), 0f);
                    t.localRotation = 60f - (120f * u);
                    break;
            }
        }

        return any;
    }
}
