/*
 * Measures skeletal animation on its own, without scene objects or an engine loop. Run parses the
 * embedded JSON into one SkeletonData shared by 300 skeletons and their animation states. Its
 * local function Frame then advances the states by 1/60 s, applies them to the skeletons and asks
 * for the slots' quads. Sixty frames warm things up before 600 are timed as one block, so the
 * report gives averages and no worst frame.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Bench;

/// <summary>A crowded map's worth of animated characters: state update, posing and quads.</summary>
public sealed class SkeletonBench : IBench
{
    /// <summary>
    /// The region names here must match the keys of the sprite dictionary in Run: arm, body and
    /// head. The bone tracks have equal values at 0 and 1.2 s, so the loop closes without a jump.
    /// Both "head" and "blink" use the head region, so the slot track exercises attachment
    /// switching without needing another sprite.
    /// </summary>
    private const string Json = """
    {
      "skeleton": 1, "width": 60, "height": 120,
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 40 }, { "name": "head", "parent": "body", "y": 40 },
                 { "name": "armL", "parent": "body", "x": -12, "y": 20 }, { "name": "armR", "parent": "body", "x": 12, "y": 20 } ],
      "slots": [ { "name": "armL", "bone": "armL", "attachment": "arm" }, { "name": "body", "bone": "body", "attachment": "body" },
                 { "name": "head", "bone": "head", "attachment": "head" }, { "name": "armR", "bone": "armR", "attachment": "arm" } ],
      "attachments": { "armL": { "arm": { "region": "arm" } }, "armR": { "arm": { "region": "arm" } },
                       "body": { "body": { "region": "body" } }, "head": { "head": { "region": "head" }, "blink": { "region": "head" } } },
      "animations": { "play": { "duration": 1.2, "bones": {
          "armL": { "rotate": [ { "time": 0, "value": 0, "curve": [0.3, 0, 0.7, 1] }, { "time": 0.6, "value": 40 }, { "time": 1.2, "value": 0 } ] },
          "armR": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.6, "value": -40, "curve": "stepped" }, { "time": 1.2, "value": 0 } ] },
          "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.6, "x": 0, "y": 5 }, { "time": 1.2, "x": 0, "y": 0 } ],
                    "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.6, "x": 1.05, "y": 0.95 }, { "time": 1.2, "x": 1, "y": 1 } ] },
          "head": { "rotate": [ { "time": 0, "value": -5 }, { "time": 0.6, "value": 5 }, { "time": 1.2, "value": -5 } ] } },
        "slots": { "head": { "attachment": [ { "time": 0.9, "name": "blink" }, { "time": 1.0, "name": "head" } ] } } } }
    }
    """;

    public string Name => "skeletons";

    public string Description => "300 animated characters: update, pose and quads, ms and bytes per frame";

    public IEnumerable<string> Run(string[] args)
    {
        var texture = Texture.FromImage(new PixelImage(128, 128));
        var sprites = new Dictionary<string, Sprite>
        {
            ["arm"] = new(texture, "arm", 0, 0, 10, 30, true, new Vector2(1, 1), new Vector2(12, 32)),
            ["body"] = new(texture, "body", 40, 0, 30, 40),
            ["head"] = new(texture, "head", 80, 0, 24, 24),
        };
        // A region without a sprite resolves to null here instead of throwing, so a misspelt name
        // does not fail in this lookup.
        var data = SkeletonData.Parse(Json, "bench", n => sprites.GetValueOrDefault(n));
        const int count = 300;
        var skeletons = new Skeleton[count];
        var states = new AnimationState[count];
        for (var i = 0; i < count; i++)
        {
            skeletons[i] = new Skeleton(data);
            states[i] = new AnimationState(data);
            // Staggers the characters so they are not all in the same pose. Number 299 starts at
            // 2.99 s, which is 0.59 s into its third pass of the 1.2 s loop.
            states[i].SetAnimation(0, "play", true).trackTime = i * 0.01;
        }

        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        var sink = 0f;
        // The spans come in as parameters because a local function cannot capture them. One pair
        // of four-corner buffers serves all 1,200 slot queries of a frame, which keeps the
        // benchmark's own buffers off the heap.
        void Frame(Span<Vector2> p, Span<Vector2> u)
        {
            for (var i = 0; i < count; i++)
            {
                states[i].Update(1f / 60f);
                states[i].Apply(skeletons[i]);
                for (var s = 0; s < data.slots.Count; s++)
                {
                    if (skeletons[i].GetSlotQuad(s, p, u))
                    {
                        // Using one corner, and printing the sum at the end, keeps the quad
                        // results from being unused work. Slots for which GetSlotQuad returns
                        // false add nothing.
                        sink += p[0].X;
                    }
                }
            }
        }

        for (var f = 0; f < 60; f++)
        {
            Frame(pos, uv);
        }

        const int frames = 600;
        var watch = Stopwatch.StartNew();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames are 10 s of animation, a little over eight loops, so the average covers the
        // attachment switches as well as the bone curves.
        for (var f = 0; f < frames; f++)
        {
            Frame(pos, uv);
        }

        // Read before the first yield, so building the report strings is not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        watch.Stop();

        yield return $"characters: {count} ({sink:0} checksum)";
        yield return $"ms/frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}";
        yield return $"bytes/frame: {(double)bytes / frames:0.##}";
    }
}
