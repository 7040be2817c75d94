/*
 * Times the software mixer with 32 looping voices and reports the cost of one block. Run
 * synthesises its own sound, a mono effect and a 12-second stereo track encoded in memory, starts
 * the voices, then calls AudioSystem.Mix directly on one reused buffer, with no engine loop behind
 * it. AudioSystem is shared static state, so it is reset before the voices are made and again once
 * the figures have been read.
 */
using System.Diagnostics;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Bench;

/// <summary>30 effect voices and two streamed music tracks mixed a frame's worth at a time.</summary>
public sealed class AudioMixBench : IBench
{
    public string Name => "audio-mix";

    public string Description => "software mixer, 32 voices (2 streamed): ms and bytes per 1/60 s block";

    public IEnumerable<string> Run(string[] args)
    {
        AudioSystem.Reset();
        var rate = AudioSystem.outputSampleRate;
        var effect = new float[rate];
        for (var i = 0; i < effect.Length; i++)
        {
            effect[i] = 0.1f * MathF.Sin(i * 0.05f);
        }

        var pcm = new short[rate * 12 * 2];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(8000 * Math.Sin(i * 0.003));
        }

        var music = AudioClip.FromBytes(QoaEncoder.Encode(pcm, 2, rate), ".qoa", "music");
        var sfx = AudioClip.Create("sfx", effect, 1, 44100);
        var group = AudioSystem.mixer.FindGroup("SFX");
        for (var i = 0; i < 32; i++)
        {
            // Pitch climbs from 0.8 at voice 0 to 1.42 at voice 31. spatialBlend alternates 0 and
            // 1, which gives either setting one music voice and 15 effects.
            var v = new AudioVoice { clip = i < 2 ? music : sfx, loop = true, outputGroup = group, pitch = 0.8f + (0.02f * i), spatialBlend = i % 2 };
            v.Play();
        }

        // Two channels: at a rate of 48000 this is 800 sample frames, or 1600 floats.
        var block = new float[(rate / 60) * 2];
        for (var i = 0; i < 120; i++)
        {
            AudioSystem.Mix(block);
        }

        const int frames = 3000;
        var watch = Stopwatch.StartNew();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            AudioSystem.Mix(block);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        watch.Stop();
        var voices = AudioSystem.activeVoiceCount;
        AudioSystem.Reset();

        yield return $"voices: {voices}";
        yield return $"ms/frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}";
        yield return $"bytes/frame: {(double)bytes / frames:0.##}";
    }
}
