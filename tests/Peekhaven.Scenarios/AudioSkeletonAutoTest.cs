/*
 * Runs for three seconds of real time and judges the result by counters, clock readings and the
 * colours in a final screenshot. Run builds the scene, then steps one frame per yield while it
 * fires effects and compares the two music positions; the screenshot must finish before the pixel
 * count reads it. BuildSkeleton pairs an atlas drawn by Paint and Ellipse with inline JSON, and
 * Tone makes a sound when Load returns null, so the checks need no content files.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Scenarios;

/// <summary>
/// In the real window: music with a layered track started on the same sample, a stream of effects, and
/// three small animated skeletons for a few seconds; the skeletons must show in the screenshot.
/// </summary>
[AutoTest("audio-skeleton")]
public sealed class AudioSkeletonAutoTest : IAutoTest
{
    public const float Seconds = 3f;

    /// <summary>
    /// These two colours are painted into the atlas and later searched for in the screenshot. They
    /// must stay apart from the background F3E9D2 (243, 233, 210): Skin differs by 33 in green and
    /// 50 in blue, against a tolerance of 20.
    /// </summary>
    private static readonly Color32 BodyBlue = new(70, 110, 160, 255);
    private static readonly Color32 Skin = new(235, 200, 160, 255);

    public IEnumerator Run(AutoTestContext context)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 1.2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 2f;
        camera.backgroundColor = Color.FromHex("F3E9D2");
        cameraObject.AddComponent<AudioListener>();

        var data = BuildSkeleton();
        var loops = 0;
        // The walkers stand at x -2.4, 0 and 2.4 and run at speeds 0.8, 1.1 and 1.4. Three seconds
        // of a one-second animation is then about 2.4, 3.3 and 4.2 rounds, which leaves slack in
        // the check for 3 loops.
        for (var i = 0; i < 3; i++)
        {
            var character = new SceneObject("Walker" + i);
            character.transform.localPosition = new Vector3(-2.4f + (2.4f * i), 0f, 0f);
            var anim = character.AddComponent<SkeletonAnimation>();
            anim.skeletonData = data;
            anim.timeScale = 0.8f + (0.3f * i);
            anim.flipX = i == 2;
            anim.sortingOrder = i;
            // Complete is hooked on the entry that Start hands over, so only entries whose Start
            // is raised after this line are counted.
            anim.state!.Start += e => e.Complete += _ => loops++;
        }

        // A generated character too, when the content has them: it animates beside its still picture.
        var generated = LoadCharacter("characters/level_00/t00");
        if (generated != null)
        {
            var character = new SceneObject("Character");
            character.transform.localPosition = new Vector3(-1.2f, 1.6f, 0f);
            var anim = character.AddComponent<SkeletonAnimation>();
            anim.skeletonData = generated;
            var still = anim.GetStillPicture(0, "1");
            if (still != null)
            {
                var picture = new SceneObject("Still");
                picture.transform.SetParent(character.transform, false);
                picture.transform.localPosition = new Vector3(still.localPosition.X + 2.4f, still.localPosition.Y, 0f);
                picture.transform.localRotation = still.localRotation;
                picture.AddComponent<SpriteRenderer>().sprite = still.sprite;
            }
        }

        context.Record("generatedCharacter", generated != null);

        var music = Source("Music", "Background", Load("audio/music/level_loop") ?? Tone(220f, 12f, 0.2f), loop: true);
        var layer = Source("Layer", "Background", Load("audio/music/level_layer") ?? Tone(330f, 12f, 0.1f), loop: true);
        layer.volume = 0.4f;
        // One start time, 0.05 s ahead, is read once and given to both tracks. Reading dspTime
        // separately for each could give two different values and break the same-sample check.
        var start = AudioSettings.dspTime + 0.05;
        music.PlayScheduled(start);
        layer.PlayScheduled(start);
        var effects = Source("Effects", "SFX", null, loop: false);
        var pop = Load("audio/sfx/pop") ?? Tone(880f, 0.12f, 0.3f);
        var click = Load("audio/sfx/click") ?? Tone(1320f, 0.05f, 0.3f);

        var clock = Stopwatch.StartNew();
        var dspStart = AudioSettings.dspTime;
        var played = 0;
        var nextEffect = 0.2;
        var aligned = true;
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < Seconds)
        {
            if (clock.Elapsed.TotalSeconds >= nextEffect)
            {
                effects.PlayOneShot(played % 2 == 0 ? pop : click, 0.8f);
                played++;
                // Steps from the planned time, not from now, so a slow frame doesn't push later
                // effects back. Due times run 0.2, 0.55, 0.9 and on to 2.65, about eight in three
                // seconds.
                nextEffect += 0.35;
            }

            // A single frame with differing positions leaves this false for the rest of the run.
            aligned &= music.timeSamples == layer.timeSamples;
            frames++;
            yield return null;
        }

        yield return context.Screenshot("audio-skeleton.png");
        var audioSeconds = AudioSettings.dspTime - dspStart;
        var real = clock.Elapsed.TotalSeconds;
        context.Record("frames", frames);
        context.Record("audioDevice", AudioOutput.isDeviceReady);
        context.Record("audioSeconds", Math.Round(audioSeconds, 3));
        context.Record("realSeconds", Math.Round(real, 3));
        context.Record("effects", played);
        context.Record("loops", loops);

        context.Check(frames > 30, $"the window ran {frames} frames");
        context.Check(played >= 5, $"{played} effects were played");
        context.Check(loops >= 3, $"{loops} animation loops completed");
        context.Check(aligned, "music and its layer stayed on the same sample");
        context.Check(music.isPlaying && layer.isPlaying, "both music tracks are still playing");
        // The audio clock keeps to real time, give or take the buffers mixed ahead.
        context.Check(Math.Abs(audioSeconds - real) < 0.5, $"audio clock ran {audioSeconds:0.00} s in {real:0.00} s");

        var shot = context.lastScreenshot!;
        int blue = 0, skin = 0;
        // Samples one pixel in four, so 300 blue samples stand for roughly 1200 pixels.
        for (var y = 0; y < shot.height; y += 2)
        {
            for (var x = 0; x < shot.width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                blue += ScreenPixels.Near(c, BodyBlue, 20) ? 1 : 0;
                skin += ScreenPixels.Near(c, Skin, 20) ? 1 : 0;
            }
        }

        context.Record("bodyPixels", blue);
        context.Record("headPixels", skin);
        context.Check(blue > 300, $"the skeletons' bodies show ({blue} samples)");
        context.Check(skin > 100, $"the skeletons' heads show ({skin} samples)");
    }

    private static AudioSource Source(string name, string group, AudioClip? clip, bool loop)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputGroupName = group;
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Turns a content load failure into null, which lets callers fall back to Tone with ??. It
    /// logs a warning, so the runner, which keeps only errors, won't quote it.
    /// </summary>
    private static AudioClip? Load(string path)
    {
        try
        {
            return Resources.Load<AudioClip>(path);
        }
        catch (ContentLoadException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    private static SkeletonData? LoadCharacter(string path)
    {
        try
        {
            return Resources.Load<SkeletonData>(path);
        }
        catch (ContentLoadException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Makes a mono sine at the output sample rate with a linear fade over 480 samples at either
    /// end: sample 0 is silent and sample 240 is at half level. This avoids a click at the ends and
    /// at the loop seam.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds, float level)
    {
        var n = (int)(seconds * AudioSystem.outputSampleRate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var fade = Math.Min(1f, Math.Min(i, n - i) / 480f);
            s[i] = level * fade * MathF.Sin(2f * MathF.PI * hz * i / AudioSystem.outputSampleRate);
        }

        return AudioClip.Create("tone", s, 1, AudioSystem.outputSampleRate);
    }

    // A little ink figure painted in code, so the check needs no generated content: a body, a head,
    // and an arm stored trimmed and turned in the atlas the way the packer stores tall pieces.
    private static SkeletonData BuildSkeleton()
    {
        var image = new PixelImage(128, 128);
        image.Fill(new Color32(0, 0, 0, 0));
        Paint(image, 0, 0, 40, 60, (x, y) => Ellipse(x, y, 20, 30, 18, 28), BodyBlue);
        Paint(image, 48, 0, 36, 36, (x, y) => Ellipse(x, y, 18, 18, 16, 16), Skin);
        // the arm: 12 × 40 picture stored turned clockwise as 40 × 12 texels
        Paint(image, 0, 70, 40, 12, (x, y) => true, new Color32(150, 70, 60, 255));
        Paint(image, 48, 40, 30, 14, (x, y) => true, new Color32(40, 40, 40, 255));
        var texture = Texture.FromImage(image);
        texture.name = "walker";

        // The rectangles must repeat those painted above. The arm is given as 12 × 40, its upright
        // size, though it fills 40 × 12 texels; the last two vectors fit a trimmed margin of 2 on
        // each side, as 12 + 2 + 2 = 16 and 40 + 2 + 2 = 44.
        var sprites = new Dictionary<string, Sprite>
        {
            ["body"] = new(texture, "body", 0, 0, 40, 60),
            ["head"] = new(texture, "head", 48, 0, 36, 36),
            ["arm"] = new(texture, "arm", 0, 70, 12, 40, true, new Vector2(2, 2), new Vector2(16, 44)),
            ["hat"] = new(texture, "hat", 48, 40, 30, 14),
        };
        // Region names must match the keys of sprites. The arm, body and head tracks end on the
        // value they begin with (arm 0, 70, 0), so the loop has no jump. The hat goes at 0.75 and
        // returns at 0.9.
        const string json = """
        {
          "skeleton": 1, "width": 80, "height": 160,
          "bones": [
            { "name": "root" },
            { "name": "body", "parent": "root", "y": 50 },
            { "name": "head", "parent": "body", "y": 48 },
            { "name": "arm", "parent": "body", "x": 16, "y": 18, "rotation": -20 }
          ],
          "slots": [
            { "name": "arm", "bone": "arm", "attachment": "arm" },
            { "name": "body", "bone": "body", "attachment": "body" },
            { "name": "head", "bone": "head", "attachment": "head" },
            { "name": "hat", "bone": "head", "attachment": "hat" }
          ],
          "attachments": {
            "arm": { "arm": { "region": "arm", "y": -18 } },
            "body": { "body": { "region": "body" } },
            "head": { "head": { "region": "head" } },
            "hat": { "hat": { "region": "hat", "y": 20 } }
          },
          "animations": {
            "play": {
              "duration": 1,
              "bones": {
                "arm": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": 70, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 0 } ] },
                "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 0, "y": 8 }, { "time": 1, "x": 0, "y": 0 } ] },
                "head": { "rotate": [ { "time": 0, "value": -8 }, { "time": 0.5, "value": 8 }, { "time": 1, "value": -8 } ] }
              },
              "slots": { "hat": { "attachment": [ { "time": 0.75, "name": null }, { "time": 0.9, "name": "hat" } ] } }
            }
          }
        }
        """;
        return SkeletonData.Parse(json, "walker", name => sprites.GetValueOrDefault(name));
    }

    /// <summary>
    /// Tests the pixel's centre, hence the 0.5, and counts the rim as inside. For the body (cx 20,
    /// rx 18) at mid-height, x = 2 gives -17.5 / 18 and is inside, while x = 1 gives -18.5 / 18 and
    /// is outside.
    /// </summary>
    private static bool Ellipse(int x, int y, float cx, float cy, float rx, float ry)
    {
        var dx = (x + 0.5f - cx) / rx;
        var dy = (y + 0.5f - cy) / ry;
        return (dx * dx) + (dy * dy) <= 1f;
    }

    /// <summary>
    /// Pixels outside the shape are left untouched, so they stay transparent. The ink outline is
    /// two pixels wide: the arm's 40 × 12 box keeps 36 × 8 of its fill. The predicate is also
    /// called with coordinates beyond the box, such as x = -2, and must accept them.
    /// </summary>
    private static void Paint(PixelImage image, int left, int top, int w, int h, Func<int, int, bool> inside, Color32 fill)
    {
        var ink = new Color32(30, 25, 20, 255);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (!inside(x, y))
                {
                    continue;
                }

                var edge = !inside(x - 2, y) || !inside(x + 2, y) || !inside(x, y - 2) || !inside(x, y + 2)
                    || x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                image.SetPixel(left + x, top + y, edge ? ink : fill);
            }
        }
    }
}
