/*
 * Checks the software mixer by starting made-up clips, mixing them into a buffer and measuring the
 * samples that come out. Start hands back a voice, Set and Stop change it, and the effect shows
 * only in the Mix calls that follow. Output is interleaved stereo, left sample first. Flat clips
 * of ones make the output equal to the gain, while sines and ramps reveal joins and playing speed.
 */
using Pennaroc.Desktop.Audio;
using Pennaroc.Engine;
using Pennaroc.Testing;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class MixerTests
{
    private const int Rate = 44100;

    /// <summary>A loop of whole sine cycles: seamless as written, so any step in the mix is the mixer's.</summary>
    private static float[] SineLoop(int length, int cycles) =>
        Enumerable.Range(0, length).Select(i => MathF.Sin(2 * MathF.PI * cycles * i / length)).ToArray();

    /// <summary>The samples as a clip holds them.</summary>
    private static short[] Pcm(float[] samples) => new AudioClip("test", samples).Samples;

    /// <summary>
    /// Mixes in pieces, the last one shorter if need be. Voices carry on from one call to the next,
    /// so the result must read as one unbroken stretch whatever the chunk size.
    /// </summary>
    private static float[] Run(Mixer mixer, int frames, int chunk = 1000)
    {
        var all = new float[frames * 2];
        for (int at = 0; at < frames; at += chunk)
            mixer.Mix(all.AsSpan(at * 2, Math.Min(chunk, frames - at) * 2));
        return all;
    }

    private static float Left(float[] stereo, int frame) => stereo[2 * frame];

    [Fact]
    public void a_loop_wraps_inside_the_mix_with_no_step_or_hole_at_its_join()
    {
        var mixer = new Mixer(Rate);
        var clip = SineLoop(2205, 21); // 0.1 s of 210 Hz at 22050 Hz
        mixer.Start(Pcm(clip), 22050, loop: true, 0f, 0.5f, 0.5f, 1f);
        // Odd chunks, so joins fall anywhere inside a buffer; past the fade-in, the wave is whole.
        var mix = Run(mixer, Rate * 2, chunk: 777);
        // Skips the fade-in, whose changing gain would add bends that are not the join's.
        int from = (int)(Mixer.FadeSeconds * Rate) + 2;
        // The second difference of neighbouring samples measures how sharply the wave bends; a
        // step at a join stands out in it even when small beside the wave itself.
        float largestBend = 0f, quietest = 1f;
        for (int f = from + 1; f < Rate * 2 - 1; f++)
            largestBend = MathF.Max(largestBend, MathF.Abs(Left(mix, f + 1) - 2 * Left(mix, f) + Left(mix, f - 1)));
        // The peak of each 2 ms stretch: a hole would show as one near zero.
        for (int f = from; f + 88 < Rate * 2; f += 88)
        {
            float peak = 0f;
            for (int k = 0; k < 88; k++) peak = MathF.Max(peak, MathF.Abs(Left(mix, f + k)));
            // Half a cycle lasts 105 frames, longer than the 88 looked at, so a stretch can miss
            // the crest. Centred on a zero crossing it still reaches about 0.48, which is why the
            // limit below is 0.45.
            quietest = MathF.Min(quietest, peak);
        }
        // A sine of amplitude 0.5 bends by at most amplitude × (radians per frame)², here about
        // 0.00045.
        float smooth = 0.5f * MathF.Pow(2 * MathF.PI * 210f / Rate, 2);
        Assert.True(largestBend < 2f * smooth, $"a bend of {largestBend} where the wave bends at most {smooth}");
        Assert.True(quietest > 0.45f, $"a 2 ms stretch peaked at {quietest}");
    }

    /// <summary>
    /// Different gains for left and right show that the channels are not swapped, and a gain
    /// applied twice would give 0.25 and 0.0625. The last frame is read so that the fade-in is
    /// over.
    /// </summary>
    [Fact]
    public void a_loops_level_is_the_gain_it_was_given_once()
    {
        var mixer = new Mixer(Rate);
        var flat = Enumerable.Repeat(1f, 1000).ToArray();
        mixer.Start(Pcm(flat), Rate, loop: true, 0f, 0.5f, 0.25f, 1f);
        var mix = Run(mixer, Rate / 10);
        Assert.Equal(0.5f, mix[^2], 4);
        Assert.Equal(0.25f, mix[^1], 4);
    }

    [Fact]
    public void starting_stopping_and_moving_glide_so_nothing_clicks()
    {
        var mixer = new Mixer(Rate);
        var flat = Enumerable.Repeat(1f, 500).ToArray();
        var voice = mixer.Start(Pcm(flat), Rate, loop: true, 0f, 1f, 1f, 1f);
        var start = Run(mixer, Rate / 20);
        // Takes the left channel from 1 to 0 while the right stays at 1, so the stop that follows
        // still has a full channel to fade.
        mixer.Set(voice, 0f, 1f, 1f);
        var pan = Run(mixer, Rate / 20);
        mixer.Stop(voice);
        var stop = Run(mixer, Rate / 20);
        // The most a gain may move in one frame if it crosses from 0 to 1 in the fade time, plus a
        // little for rounding.
        float step = 1f / (Mixer.FadeSeconds * Rate) + 1e-5f;
        // Samples two apart belong to the same channel in neighbouring frames.
        foreach (var part in new[] { start, pan, stop })
            for (int k = 2; k < part.Length; k++)
                Assert.True(MathF.Abs(part[k] - part[k - 2]) <= step, $"a jump of {part[k] - part[k - 2]}");
        Assert.True(Left(start, 0) <= step, "a loop started loud");
        Assert.Equal(1f, Left(start, start.Length / 2 - 1));
        Assert.Equal(0f, stop[^1]);
        // A stopped voice keeps its slot while it fades, so this holds only after the mix above.
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void a_one_shot_plays_once_at_its_level_and_frees_its_voice()
    {
        var mixer = new Mixer(Rate);
        var shot = mixer.Start(Pcm(Enumerable.Repeat(1f, 441).ToArray()), Rate, loop: false, 0.5f, 0.8f, 0.8f, 1f);
        var mix = Run(mixer, 882);
        // Full level on the very first frame: a one-shot gets no fade-in, which would dull its
        // attack.
        Assert.Equal(0.8f, Left(mix, 0));
        Assert.Equal(0f, Left(mix, 600));
        Assert.False(mixer.IsPlaying(shot));
        // The freed slot's old handle touches nothing the slot plays next.
        var next = mixer.Start(Pcm(Enumerable.Repeat(1f, 441).ToArray()), Rate, loop: true, 0f, 0.3f, 0.3f, 1f);
        mixer.Stop(shot);
        Assert.True(mixer.IsPlaying(next));
    }

    [Fact]
    public void pitch_sets_the_pace_through_the_clip_and_bad_numbers_fall_back()
    {
        var mixer = new Mixer(Rate);
        var ramp = Enumerable.Range(0, 4410).Select(i => i / 4410f).ToArray();
        mixer.Start(Pcm(ramp), Rate, loop: false, 0f, 1f, 1f, 2f);
        var mix = Run(mixer, 4410);
        // At double pitch, frame 1102 reads sample 2204 of 4410, about 0.5. The clip is used up
        // after 2205 frames, so frame 2300 is silent.
        Assert.Equal(0.5f, Left(mix, 1102), 2);
        Assert.Equal(0f, Left(mix, 2300));
        var odd = mixer.Start(Pcm(ramp), Rate, loop: true, float.NaN, float.PositiveInfinity, -1f, float.NaN);
        Assert.True(mixer.IsPlaying(odd));
        var after = Run(mixer, 4410);
        Assert.All(after, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
    }

    /// <summary>
    /// Looping clips never end by themselves, so all the slots stay taken. The refused start
    /// returns the empty handle and does not throw.
    /// </summary>
    [Fact]
    public void every_voice_busy_refuses_the_next_start()
    {
        var mixer = new Mixer(Rate);
        var clip = new float[100];
        for (int i = 0; i < Mixer.MaxVoices; i++) Assert.False(mixer.Start(Pcm(clip), Rate, true, 0f, 1f, 1f, 1f).IsNone);
        Assert.True(mixer.Start(Pcm(clip), Rate, true, 0f, 1f, 1f, 1f).IsNone);
    }

    [Fact]
    public void mixing_allocates_nothing()
    {
        var mixer = new Mixer(Rate);
        for (int i = 0; i < 12; i++) mixer.Start(Pcm(SineLoop(2205, 21)), 22050, loop: i % 2 == 0, 0.1f * i, 0.3f, 0.3f, 1f + 0.1f * i);
        var buffer = new float[4096 * 2];
        // The first mix stays outside the measurement, and it also plays out the six one-shots:
        // the longest, at pitch 1.1, lasts 4410 / 1.1 = 4009 of the 4096 frames. The measured
        // calls then mix the six loops.
        mixer.Mix(buffer);
        Assert.Equal(0, Allocations.InQuietWindow(() =>
        {
            for (int k = 0; k < 20; k++) mixer.Mix(buffer);
        }));
    }
}
