/*
 * Builds the JSON for a character's looping animation from its Look. Play picks the duration and
 * the poses for the animation kind, and a fresh Tracks collects them: Rotate, Move and MoveLinear
 * all go through Add, which spreads the values evenly over the duration and files the keys under
 * the bone's name. Play then wraps the collected bones and the duration in one object. The loop
 * closes only because each list of values repeats its first value at the end.
 */
using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Characters;

/// <summary>The looping "play" animation of each kind; every track ends where it starts so the loop has no seam.</summary>
public static class Animations
{
    private static readonly double[] Ease = { 0.42, 0, 0.58, 1 };

    private sealed class Tracks
    {
        public readonly JsonObject Bones = new();

        public void Rotate(string bone, float duration, params float[] values) => Add(bone, "rotate", duration, values.Select(v => (v, 0f)).ToArray(), true);

        public void Move(string bone, float duration, params (float X, float Y)[] values) => Add(bone, "translate", duration, values, false);

        public void MoveLinear(string bone, float duration, params (float X, float Y)[] values) => Add(bone, "translate", duration, values, false, linear: true);

        /// <summary>
        /// Key i of n falls at duration * i / (n - 1): five values over 1.2 s land at 0, 0.3, 0.6,
        /// 0.9 and 1.2. At least two values are needed, because a single one would divide zero by
        /// zero.
        /// </summary>
        private void Add(string bone, string kind, float duration, (float A, float B)[] values, bool rotate, bool linear = false)
        {
            var keys = new JsonArray();
            for (var i = 0; i < values.Length; i++)
            {
                var t = duration * i / (values.Length - 1);
                var key = new JsonObject { ["time"] = Files.Num(t, 3) };
                if (rotate)
                {
                    key["value"] = Files.Num(values[i].A, 2);
                }
                else
                {
                    key["x"] = Files.Num(values[i].A, 2);
                    key["y"] = Files.Num(values[i].B, 2);
                }

                // The curve shapes the way to the next key, so the last key has none. The array is
                // built anew for each key because a JsonNode can have only one parent.
                if (i < values.Length - 1 && !linear)
                {
                    key["curve"] = new JsonArray(Ease.Select(e => (JsonNode?)e).ToArray());
                }

                keys.Add(key);
            }

            // Reusing the bone's object lets rotate and translate tracks share it; a second track
            // of the same kind replaces the first.
            if (Bones[bone] is not JsonObject b)
            {
                b = new JsonObject();
                Bones[bone] = b;
            }

            b[kind] = keys;
        }
    }

    /// <summary>
    /// Lists the same eight kinds as the switch in Play; a kind missing from both gets 1.6 s and
    /// the default idle motion.
    /// </summary>
    public static float Duration(Anim a) => a switch
    {
        Anim.Wave => 1.2f, Anim.Hop => 0.9f, Anim.Dance => 1.0f, Anim.Read => 2.4f, Anim.Fish => 2.0f,
        Anim.Juggle => 1.2f, Anim.Cheer => 0.8f, Anim.Sweep => 1.4f, _ => 1.6f,
    };

    public static JsonObject Play(Look k)
    {
        var d = Duration(k.Anim);
        var t = new Tracks();
        // rotate keys add to the setup pose: subtract it to reach absolute angles
        var f = k.ArmFRot;
        var b = k.ArmBRot;
        switch (k.Anim)
        {
            case Anim.Wave:
                // With a setup angle f of 20 the first key is 115, which brings the arm to 135.
                t.Rotate("armF", d, 135 - f, 165 - f, 120 - f, 165 - f, 135 - f);
                t.Rotate("head", d, 0, 4, 0, 4, 0);
                t.Rotate("torso", d, 0, -3, 0, -3, 0);
                break;
            case Anim.Hop:
                // The last two of the four keys are equal, so the final third of the loop rests on
                // the ground.
                t.Move("hip", d, (0, 0), (0, 15), (0, 0), (0, 0));
                t.Rotate("legF", d, 0, 14, 0, 0);
                t.Rotate("legB", d, 0, -14, 0, 0);
                t.Rotate("armF", d, 0, 45, 0, 0);
                t.Rotate("armB", d, 0, -45, 0, 0);
                break;
            case Anim.Dance:
                t.Move("hip", d, (-3, 0), (0, 3), (3, 0), (0, 3), (-3, 0));
                t.Rotate("torso", d, -7, 0, 7, 0, -7);
                t.Rotate("armF", d, 100 - f, 60 - f, 25 - f, 60 - f, 100 - f);
                t.Rotate("armB", d, -25 - b, -60 - b, -100 - b, -60 - b, -25 - b);
                t.Rotate("head", d, 7, 0, -7, 0, 7);
                t.Rotate("legF", d, 8, 0, -4, 0, 8);
                t.Rotate("legB", d, 4, 0, -8, 0, 4);
                break;
            case Anim.Read:
                t.Rotate("armF", d, 65 - f, 70 - f, 62 - f, 70 - f, 65 - f);
                t.Rotate("armB", d, -45 - b, -48 - b, -45 - b, -42 - b, -45 - b);
                t.Rotate("head", d, -6, -10, -6, -11, -6);
                break;
            case Anim.Fish:
                t.Rotate("armF", d, 40 - f, 40 - f, 58 - f, 38 - f, 40 - f);
                t.Rotate("torso", d, 0, -2, 3, 0, 0);
                t.Rotate("head", d, 0, -3, 4, 0, 0);
                break;
            case Anim.Juggle:
                t.Rotate("armF", d, 55 - f, 75 - f, 55 - f, 75 - f, 55 - f);
                t.Rotate("armB", d, -75 - b, -55 - b, -75 - b, -55 - b, -75 - b);
                for (var i = 0; i < 3; i++)
                {
                    var pts = new (float, float)[7];
                    for (var j = 0; j < 7; j++)
                    {
                        // The balls run a third of a turn apart. Points 0 and 6 differ by one full
                        // turn, which closes the loop, and linear keys keep a ball from slowing at
                        // each of the seven points.
                        var a = (j / 6f + i / 3f) * MathF.PI * 2;
                        pts[j] = (MathF.Cos(a) * 14 - (i - 1) * 9, MathF.Sin(a) * 12 - (i == 1 ? 10 : 0));
                    }

                    t.MoveLinear("ball" + i, d, pts);
                }

                break;
            case Anim.Cheer:
                t.Rotate("armF", d, 160 - f, 135 - f, 160 - f);
                t.Rotate("armB", d, -160 - b, -135 - b, -160 - b);
                t.Move("hip", d, (0, 0), (0, 7), (0, 0));
                break;
            case Anim.Sweep:
                t.Rotate("armF", d, 25 - f, -15 - f, 25 - f);
                t.Rotate("torso", d, 4, -4, 4);
                t.Rotate("head", d, -3, 3, -3);
                break;
            default:
                t.Rotate("head", d, 0, -9, 0, -9, 0);
                t.Rotate("armF", d, 0, 8, 0, 8, 0);
                t.Move("hip", d, (0, 0), (0, -1.5f), (0, 0), (0, -1.5f), (0, 0));
                break;
        }

        return new JsonObject { ["duration"] = Files.Num(d, 3), ["bones"] = t.Bones };
    }
}
