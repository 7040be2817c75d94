/*
 * Runs the window, the audio mixer and the skeleton animation together and reports what it
 * measured; it passes no verdict itself. Run resets the engine, builds the scene, plays frames
 * until the time is up or the host stops, and then returns a Result. Load and Tone work as a pair:
 * a clip that cannot be loaded is replaced by a generated sine, so the sound part runs without
 * audio content. BuildSkeleton likewise paints its own atlas and parses a skeleton written out in
 * the code.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Desktop.AutoTests;

/// <summary>
/// Opens the real window, plays music, a layered track started on the same sample and a stream of effects,
/// and animates three small skeletons for a few seconds, then saves a screenshot.
/// </summary>
public static class AudioSkeletonAutoTest
{
    /// <summary>
    /// The loop count is the sum over all three skeletons, and audioSeconds is the audio clock's
    /// reading at the end, not the length of the run.
    /// </summary>
    public sealed record Result(int frames, bool audioDevice, int effectsPlayed, int loopsCompleted, double audioSeconds, bool layersAligned, string screenshot);

    public static Result Run(string screenshotPath, float seconds = 3f)
    {
        EngineLoop.Reset();
        using var host = new RaylibHost(960, 540, "Peekhaven - sound and skeletons");
        // The host's limit lies 30 seconds beyond the playing time, 33 for the default 3, so the
        // loop below normally ends first.
        host.timeoutSeconds = seconds + 30;
        host.Open();

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 1.2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 2f;
        camera.backgroundColor = Color.FromHex("F3E9D2");
        cameraObject.AddComponent<AudioListener>();

        var data = BuildSkeleton();
        var loops = 0;
        for (var i = 0; i < 3; i++)
        {
            var character = new SceneObject("Walker" + i);
            // The three stand at x = -2.4, 0 and 2.4. Their speeds are 0.8, 1.1 and 1.4, so they
            // drift out of step, and only the last is flipped.
            character.transform.localPosition = new Vector3(-2.4f + (2.4f * i), 0f, 0f);
            var anim = character.AddComponent<SkeletonAnimation>();
            anim.skeletonData = data;
            anim.timeScale = 0.8f + (0.3f * i);
            anim.flipX = i == 2;
            anim.sortingOrder = i;
            // A frame runs before state is read, because the next line relies on it being set.
            // These three frames come before the stopwatch starts.
            host.RunFrame();
            anim.state!.Complete += _ => loops++;
        }

        // The fallback tones last 12 seconds, longer than the default run, and differ in pitch so
        // that both tracks can be heard.
        var music = Source("Music", "Background", Load("audio/music/level_loop") ?? Tone(220f, 12f, 0.2f), loop: true);
        var layer = Source("Layer", "Background", Load("audio/music/level_layer") ?? Tone(330f, 12f, 0.1f), loop: true);
        layer.volume = 0.4f;
        // Both sources get the same start time, a little ahead on the audio clock. Two plain play
        // calls could land in different audio buffers and start on different samples.
        var start = AudioSettings.dspTime + 0.05;
        music.PlayScheduled(start);
        layer.PlayScheduled(start);
        // Has no clip of its own, since each effect is passed to PlayOneShot.
        var effects = Source("Effects", "SFX", null, loop: false);
        var pop = Load("audio/sfx/pop") ?? Tone(880f, 0.12f, 0.3f);
        var click = Load("audio/sfx/click") ?? Tone(1320f, 0.05f, 0.3f);

        var clock = Stopwatch.StartNew();
        var played = 0;
        var nextEffect = 0.2;
        var aligned = true;
        // The time is checked first, so no frame runs once it is up; a false from RunFrame ends
        // the loop early.
        while (clock.Elapsed.TotalSeconds < seconds && host.RunFrame())
        {
            if (clock.Elapsed.TotalSeconds >= nextEffect)
            {
                effects.PlayOneShot(played % 2 == 0 ? pop : click, 0.8f);
                played++;
                // Steps from the planned time, not from now, so late frames do not push the later
                // effects back. Starting at 0.2, a 3 second run has effects due at 0.2, 0.55 and
                // so on up to 2.65, eight in all, pop and click in turn.
                nextEffect += 0.35;
            }

            // One frame out of step makes the result false for good. Positions count each clip's
            // own samples, so clips with different sample rates cannot be compared this way and
            // count as aligned.
            aligned &= music.timeSamples == layer.timeSamples || music.clip!.frequency != layer.clip!.frequency;
        }

        // Asked for while the host is still open, with two more frames to follow before the result
        // is read.
        ScreenCapture.CaptureScreenshot(screenshotPath);
        host.RunFrame();
        host.RunFrame();
        var result = new Result(host.framesRun, AudioOutput.isDeviceReady, played, loops, AudioSettings.dspTime, aligned, screenshotPath);
        Log.Info($"Sound and skeleton check: {result}");
        return result;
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
    /// Turns a content failure into null so that the caller's ?? can supply a tone; any other
    /// exception passes through.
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

    private static AudioClip Tone(float hz, float seconds, float level)
    {
        var n = (int)(seconds * AudioSystem.outputSampleRate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Ramps the level up over the first 480 samples and down over the last 480, because a
            // sine cut off abruptly clicks. Sample 0 gets 0, sample 240 gets 0.5, and from 480 on
            // the value is held at 1 until the end nears.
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
        // Paint leaves the pixels outside a shape alone, so the background has to be transparent
        // from the start.
        image.Fill(new Color32(0, 0, 0, 0));
        // Radii of 18 and 28 in a 40 by 60 box leave a margin of 2 pixels on each side.
        Paint(image, 0, 0, 40, 60, (x, y) => Ellipse(x, y, 20, 30, 18, 28), new Color32(70, 110, 160, 255));
        Paint(image, 48, 0, 36, 36, (x, y) => Ellipse(x, y, 18, 18, 16, 16), new Color32(235, 200, 160, 255));
        // the arm: 12 × 40 picture stored turned clockwise as 40 × 12 texels
        Paint(image, 0, 70, 40, 12, (x, y) => true, new Color32(150, 70, 60, 255));
        Paint(image, 48, 40, 30, 14, (x, y) => true, new Color32(40, 40, 40, 255));
        var texture = Texture.FromImage(image);
        texture.name = "walker";

        // The keys must match the region names in the JSON below, and the rectangles must match
        // what was painted above. The arm is given its upright size, 12 by 40, although its texels
        // lie as 40 by 12. Its last two values restore the trimmed border: 2 + 12 + 2 = 16 wide
        // and 2 + 40 + 2 = 44 high.
        var sprites = new Dictionary<string, Sprite>
        {
            ["body"] = new(texture, "body", 0, 0, 40, 60),
            ["head"] = new(texture, "head", 48, 0, 36, 36),
            ["arm"] = new(texture, "arm", 0, 70, 12, 40, true, new Vector2(2, 2), new Vector2(16, 44)),
            ["hat"] = new(texture, "hat", 48, 40, 30, 14),
        };
        // Each bone track ends on the value it began with, so the one-second animation loops
        // without a jump. The hat's slot is emptied at 0.75 and filled again at 0.9, which
        // exercises attachment changes as well as bone movement.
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
        // A region name without a sprite resolves to null here instead of throwing.
        return SkeletonData.Parse(json, "walker", name => sprites.GetValueOrDefault(name));
    }

    /// <summary>
    /// Tests the pixel's centre, hence the 0.5. On the body's middle row x = 1 gives (1.5 - 20) /
    /// 18, about -1.03 and outside, while x = 2 gives about -0.97 and is inside.
    /// </summary>
    private static bool Ellipse(int x, int y, float cx, float cy, float rx, float ry)
    {
        var dx = (x + 0.5f - cx) / rx;
        var dy = (y + 0.5f - cy) / ry;
        return (dx * dx) + (dy * dy) <= 1f;
    }

    /// <summary>
    /// The shape test gets coordinates relative to the piece's own top-left; left and top only
    /// place the result in the atlas.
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

                // A pixel is outline when the shape ends within 2 pixels of it in any of four
                // directions. The box checks are needed for the arm and the hat, whose test is
                // true everywhere and so never finds an end.
                var edge = !inside(x - 2, y) || !inside(x + 2, y) || !inside(x, y - 2) || !inside(x, y + 2)
                    || x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                image.SetPixel(left + x, top + y, edge ? ink : fill);
            }
        }
    }
}
