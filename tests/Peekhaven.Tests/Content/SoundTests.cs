/*
 * Tests the committed audio files for loudness, clean edges, tuning and agreement with the audio
 * README. Names from the Effects and Loops lists are resolved to files by FileOf and decoded by
 * SoundFile.Read; the theories run once per name, while the facts compare several files with one
 * another. Pitch tests convert the estimated frequency to a fractional MIDI note number, so that
 * distances can be judged in semitones. A new sound has to be added to a list here to get the
 * loudness checks, and to the README to pass the listing test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Peekhaven.Tests.Content;

public class SoundTests
{
    /// <summary>
    /// The match_ names must stay in rising order, because the scale test compares each one with
    /// the entry before it.
    /// </summary>
    private static readonly string[] Effects =
    [
        "coin", "pop", "whoosh", "door_open", "door_close", "fanfare", "click", "error", "page_turn", "wheel_tick",
        "card_flip", "camera_shutter", "present_open",
        "match_1", "match_2", "match_3", "match_4", "match_5", "match_6", "match_7", "match_8",
        "zen_1", "zen_2", "zen_3", "zen_4", "zen_5", "zen_6",
    ];

    private static readonly string[] Loops = ["menu_loop", "level_loop", "level_layer", "zen_loop"];

    public static TheoryData<string> EffectNames => new(Effects);
    public static TheoryData<string> LoopNames => new(Loops);

    /// <summary>The file the game's loader would pick for a resource path: .wav first, then .qoa.</summary>
    private static string FileOf(string resource)
    {
        foreach (var ext in new[] { ".wav", ".qoa" })
        {
            var path = SoundContentFolder.Of($"audio/{resource}{ext}");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"no sound file for audio/{resource}");
    }

    private static SoundFile Load(string resource) => SoundFile.Read(FileOf(resource));

    /// <summary>
    /// Shared by effects and loops. Peak and RMS are both needed: a single loud click can pass the
    /// peak limit while the RMS shows the rest is almost silent.
    /// </summary>
    private static void AssertAudible(SoundFile wav, string name)
    {
        Assert.True(wav.Channels == 1, $"{name}: {wav.Channels} channels");
        Assert.True(wav.Rate is 22050 or 44100, $"{name}: rate {wav.Rate}");
        Assert.True(wav.Peak() > 0.2, $"{name}: peak {wav.Peak():0.000} is too quiet");
        Assert.True(wav.Rms() > 0.02, $"{name}: rms {wav.Rms():0.0000} is nearly silent");
        // Full-scale samples mean the mix was clipped on the way out.
        Assert.True(wav.Peak() < 0.98, $"{name}: peak {wav.Peak():0.000} is at full scale");
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effect_is_audible_unclipped_and_starts_and_ends_at_silence(string name)
    {
        var wav = Load($"sfx/{name}");
        AssertAudible(wav, name);
        Assert.InRange(wav.Seconds, 0.05, 4.0);
        const int nearZero = 330; // 1% of full scale: no click when it starts or stops
        Assert.True(Math.Abs((int)wav.Samples[0]) <= nearZero, $"{name}: starts at {wav.Samples[0]}");
        Assert.True(Math.Abs((int)wav.Samples[^1]) <= nearZero, $"{name}: ends at {wav.Samples[^1]}");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_is_audible_unclipped_and_joins_without_a_jump(string name)
    {
        var wav = Load($"music/{name}");
        AssertAudible(wav, name);
        Assert.InRange(wav.Seconds, 16.0, 40.0);
        var s = wav.Samples;
        var largestInside = 0;
        // Subtracting shorts yields an int, so even a step from -32768 to 32767 is measured as
        // 65535 without wrapping.
        for (var i = 1; i < s.Length; i++) largestInside = Math.Max(largestInside, Math.Abs(s[i] - s[i - 1]));
        // Played looped, the seam is one more sample step; a cut loop shows a jump far above the usual step.
        var seam = Math.Abs(s[0] - s[^1]);
        // The seam must satisfy both limits: no larger than a step already in the music, and no
        // more than 1600, about 5% of full scale, however rough the music is.
        Assert.True(seam <= Math.Min(largestInside, 1600), $"{name}: seam jump {seam}, largest step inside {largestInside}");
        // The seam's neighbourhood should not fall silent either (a fade to zero would pump audibly).
        var around = s[^2205..].Concat(s[..2205]).Max(v => Math.Abs((int)v));
        // The window joins the last and first 2205 samples, which is 0.05 seconds on each side at
        // 44100 Hz or 0.1 at 22050 Hz.
        Assert.True(around > 300, $"{name}: dips to silence at the loop point");
    }

    [Fact]
    public void Level_loop_and_layer_share_length_and_rate_and_do_not_clip_together()
    {
        var loop = Load("music/level_loop");
        var layer = Load("music/level_layer");
        Assert.Equal(loop.Rate, layer.Rate);
        // Equal lengths are established before the loop below, which uses one index for both
        // arrays.
        Assert.Equal(loop.Samples.Length, layer.Samples.Length);
        var peak = 0;
        // The sum is an int, so two samples of 20000 and 15000 count as 35000 and fail the limit
        // instead of wrapping to a negative value.
        for (var i = 0; i < loop.Samples.Length; i++) peak = Math.Max(peak, Math.Abs(loop.Samples[i] + layer.Samples[i]));
        Assert.True(peak < 32000, $"loop + layer peak {peak}");
    }

    [Fact]
    public void Match_notes_climb_in_scale_steps()
    {
        // The pitch window runs from 0.05 to 0.3 seconds, so each of these files must last at
        // least that long.
        var pitches = Effects.Where(n => n.StartsWith("match_", StringComparison.Ordinal))
            .Select(n => Load($"sfx/{n}").EstimatePitch(0.05, 0.25)).ToArray();
        // MIDI numbering: 440 Hz gives 69, and each doubling adds 12, so 880 Hz gives 81.
        var semitones = pitches.Select(hz => 69 + 12 * Math.Log2(hz / 440)).ToArray();
        for (var i = 1; i < semitones.Length; i++)
        {
            var step = semitones[i] - semitones[i - 1];
            // Accepts a semitone or a whole tone with 0.2 to spare; a repeated note (0) or a minor
            // third (3) fails.
            Assert.True(step is > 0.8 and < 2.2, $"match_{i} → match_{i + 1}: {step:0.00} semitones ({pitches[i - 1]:0} → {pitches[i]:0} Hz)");
        }
    }

    [Fact]
    public void Zen_notes_are_in_tune_on_the_c_major_pentatonic()
    {
        // Semitones above C for C, D, E, G and A.
        int[] penta = [0, 2, 4, 7, 9];
        foreach (var name in Effects.Where(n => n.StartsWith("zen_", StringComparison.Ordinal)))
        {
            var hz = Load($"sfx/{name}").EstimatePitch(0.05, 0.25);
            var midi = 69 + 12 * Math.Log2(hz / 440);
            var nearest = (int)Math.Round(midi);
            Assert.True(Math.Abs(midi - nearest) < 0.3, $"{name}: {hz:0.0} Hz is {midi - nearest:+0.00;-0.00} semitones off");
            // Reduces the note to its place in the octave: 64 becomes 4, which is E and allowed,
            // while 65 becomes 5, which is F and fails. Adding 12 keeps the remainder from being
            // negative.
            Assert.Contains(((nearest % 12) + 12) % 12, penta);
        }
    }

    [Fact]
    public void Readme_lists_every_file_with_its_duration()
    {
        var readme = File.ReadAllText(SoundContentFolder.Of("audio/README.md"));
        // Rows are keyed by path without extension, such as sfx/coin. A path listed twice makes
        // ToDictionary throw, so duplicates fail the test too.
        var rows = Regex.Matches(readme, @"\| `audio/([a-z_]+/[a-z0-9_]+)` \| (wav|qoa) \| ([0-9.]+) \|")
            .ToDictionary(m => m.Groups[1].Value, m => (Ext: m.Groups[2].Value, Seconds: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        var files = Directory.GetFiles(SoundContentFolder.Of("audio"), "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".qoa", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Both extensions are four characters with the dot, so cutting four leaves the README
            // key; backslashes are replaced so that the key is the same on Windows.
            var key = Path.GetRelativePath(SoundContentFolder.Of("audio"), file).Replace('\\', '/')[..^4];
            Assert.True(rows.TryGetValue(key, out var row), $"README does not list {key}");
            Assert.Equal(Path.GetExtension(file)[1..], row.Ext);
            Assert.Equal(SoundFile.Read(file).Seconds, row.Seconds, 0.002);
        }
        // Two files for one resource path would leave the loader to pick one silently.
        Assert.Equal(files.Count, files.Select(f => f[..^4]).Distinct().Count());
        foreach (var name in Effects) Assert.True(rows.ContainsKey($"sfx/{name}"), $"missing sfx/{name}");
        foreach (var name in Loops) Assert.True(rows.ContainsKey($"music/{name}"), $"missing music/{name}");
    }
}
