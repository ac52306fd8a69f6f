/*
 * Checks the synthesized sounds as plain sample data: length, loudness, silent ends for one-shots,
 * joins without a step for loops, and the bytes of the WAV export. Most tests take their clips
 * from SoundSynth.All(), which is built once at the default rate, while Builders makes fresh clips
 * at a chosen rate. The name tables feed the theories, and the helpers at the end turn clips into
 * fractions of full scale and measure them. Music is not among All's clips and has its own test.
 */
using System.Buffers.Binary;
using System.Text;

using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Core;

public class SoundSynthTests
{
    /// <summary>
    /// Builds a clip by name at a given rate, which All() cannot do. A new clip needs an entry here
    /// too: a loop without one makes the sample rate test throw, and a one-shot without one is left
    /// out of the determinism test.
    /// </summary>
    private static readonly Dictionary<string, Func<int, AudioClip>> Builders = new()
    {
        [SoundSynth.Names.Siren] = r => SoundSynth.Siren(r),
        [SoundSynth.Names.Horn] = r => SoundSynth.Horn(r),
        [SoundSynth.Names.Click] = r => SoundSynth.Click(r),
        [SoundSynth.Names.MissionComplete] = r => SoundSynth.MissionComplete(r),
        [SoundSynth.Names.MissionFailed] = r => SoundSynth.MissionFailed(r),
        [SoundSynth.Names.MissionAssign] = r => SoundSynth.MissionAssign(r),
        [SoundSynth.Names.Beep] = r => SoundSynth.Beep(r),
        [SoundSynth.Names.Engine] = r => SoundSynth.Engine(r),
        [SoundSynth.Names.EngineLoad] = r => SoundSynth.EngineLoad(r),
        [SoundSynth.Names.FireCrackle] = r => SoundSynth.FireCrackle(r),
        [SoundSynth.Names.Water] = r => SoundSynth.Water(r),
        [SoundSynth.Names.Fire] = r => SoundSynth.Fire(r),
        [SoundSynth.Names.Crash] = r => SoundSynth.Crash(r),
        [SoundSynth.Names.Coin] = r => SoundSynth.Coin(r),
        [SoundSynth.Names.Splash] = r => SoundSynth.Splash(r),
        [SoundSynth.Names.Gate] = r => SoundSynth.Gate(r),
    };

    /// <summary>
    /// Name, nominal seconds and whether it loops. The names are spelled out, so adding, dropping
    /// or renaming a key in All() fails until this table follows.
    /// </summary>
    public static TheoryData<string, double, bool> Clips => new()
    {
        { "siren", 2.0, true },
        { "horn", 0.7, false },
        { "click", 0.04, false },
        { "mission_complete", 1.2, false },
        { "mission_failed", 1.2, false },
        { "mission_assign", 1.0, false },
        { "beep", 0.15, false },
        { "engine", 1.0, true },
        { "engine_load", 1.0, true },
        { "fire_crackle", 2.7, true },
        { "water", 1.5, true },
        { "fire", 2.0, true },
        { "crash", 0.5, false },
        { "coin", 0.4, false },
        { "splash", 0.8, false },
        { "gate", 0.45, false },
    };

    /// <summary>
    /// Must hold the same names as the rows marked true in Clips, and OneShots the rest; no test
    /// compares the tables.
    /// </summary>
    public static TheoryData<string> Loops => new() { "siren", "engine", "engine_load", "water", "fire", "fire_crackle" };

    public static TheoryData<string> OneShots => new()
    {
        "horn", "click", "mission_complete", "mission_failed", "mission_assign", "beep", "crash", "coin", "splash", "gate",
    };

    [Fact]
    public void All_holds_every_clip_under_its_own_name_and_is_built_once()
    {
        var all = SoundSynth.All();
        // Both sides are sorted the same way, so the order in which All() holds its clips does not
        // matter.
        var expected = Clips.Select(row => row.Data.Item1).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, all.Keys.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (name, clip) in all)
        {
            Assert.Equal(name, clip.Name);
            Assert.Equal(SoundSynth.DefaultSampleRate, clip.SampleRate);
        }
        // The same instance must come back, which is also what lets the other tests call All()
        // freely without paying for synthesis again.
        Assert.Same(all, SoundSynth.All());
        Assert.Same(all["siren"], SoundSynth.All()["siren"]);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_has_its_length_is_audible_and_never_clips(string name, double seconds, bool loop)
    {
        var clip = SoundSynth.All()[name];
        // 15% either way, so a 2 second clip may last 1.7 to 2.3 seconds.
        Assert.InRange(clip.Length, seconds * 0.85, seconds * 1.15);
        var s = Floats(clip);
        Assert.True(Peak(s) <= 0.9f, $"{name} peaks at {Peak(s)}");
        // Peak alone would pass a clip with one loud sample and nothing else; RMS asks for sound
        // throughout.
        Assert.True(Rms(s) > 0.03, $"{name} RMS {Rms(s)} is near silent");
        Assert.Equal(loop, SoundSynth.IsLoop(name));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("beep")]
    [InlineData("coin")]
    public void Interface_sounds_stay_moderate(string name)
    {
        var s = Floats(SoundSynth.All()[name]);
        Assert.InRange(Peak(s), 0.1f, 0.6f);
        Assert.InRange(Rms(s), 0.03, 0.3);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_on_silence(string name)
    {
        var s = Floats(SoundSynth.All()[name]);
        // A one-shot that began or stopped away from zero would be heard as a click.
        Assert.InRange(s[0], -0.01f, 0.01f);
        Assert.InRange(s[^1], -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_step_or_a_dip(string name)
    {
        var s = Floats(SoundSynth.All()[name]);
        Assert.True(JoinIsSeamless(s, out double join, out double local),
            $"{name}: step {join:F4} at the join, neighbouring steps at most {local:F4}");

        // A fade at either end would be heard as a dip every time the loop comes round.
        int edge = SoundSynth.DefaultSampleRate / 20;
        // The first and last 50 ms are each compared with the whole clip, so the limit follows the
        // clip's own loudness.
        double whole = Rms(s);
        Assert.True(Rms(s.AsSpan(0, edge)) > 0.4 * whole, $"{name} is quiet at its start");
        Assert.True(Rms(s.AsSpan(s.Length - edge)) > 0.4 * whole, $"{name} is quiet at its end");
    }

    [Theory]
    [InlineData(SoundSynth.DefaultSampleRate)]
    [InlineData(44100)]
    public void Music_is_a_sixteen_second_loop_that_joins_and_never_clips(int rate)
    {
        var clip = SoundSynth.Music(rate);
        Assert.Equal(SoundSynth.Names.Music, clip.Name);
        Assert.Equal(16.0, clip.Length, 2);
        var s = Floats(clip);
        Assert.True(Peak(s) <= 0.9f);
        Assert.True(Rms(s) > 0.03, $"music RMS {Rms(s)} is near silent");
        Assert.True(JoinIsSeamless(s, out double join, out double local),
            $"music: step {join:F4} at the join, neighbours {local:F4}");
        // A second build at the same rate must give the same samples.
        Assert.True(SoundSynth.Music(rate).Samples.AsSpan().SequenceEqual(clip.Samples));
    }

    [Fact]
    public void Join_check_rejects_a_loop_cut_at_the_wrong_place()
    {
        // Guards the check above: a loop trimmed off its period must fail it.
        var s = Floats(SoundSynth.Engine());
        // The number of samples cut must not be a whole number of periods, or the shortened loop
        // would still join and this test would prove nothing.
        var cut = s.AsSpan(0, s.Length - 211).ToArray();
        Assert.False(JoinIsSeamless(cut, out _, out _));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_stay_seamless_at_another_sample_rate(string name)
    {
        var clip = Builders[name](44100);
        Assert.Equal(44100, clip.SampleRate);
        // Length is in seconds, so it must hold to three decimals although the number of samples
        // differs.
        Assert.Equal(SoundSynth.All()[name].Length, clip.Length, 3);
        Assert.True(JoinIsSeamless(Floats(clip), out double join, out double local), $"{name}: {join:F4} vs {local:F4}");
        Assert.True(Peak(Floats(clip)) <= 0.9f);
    }

    [Fact]
    public void Synthesis_is_deterministic_and_independent_of_build_order()
    {
        // Build in reverse order: each clip's noise must come from its own seed, not a shared stream.
        foreach (var (name, build) in Builders.Reverse())
        {
            var fresh = build(SoundSynth.DefaultSampleRate);
            Assert.Equal(name, fresh.Name);
            Assert.True(fresh.Samples.AsSpan().SequenceEqual(SoundSynth.All()[name].Samples), $"{name} differs between builds");
        }
    }

    [Fact]
    public void Rejects_sample_rates_too_low_to_hold_the_sounds()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Beep(1000));
    }

    [Fact]
    public void ToWav16_writes_a_pcm_mono_riff_with_every_sample()
    {
        var clip = SoundSynth.All()["coin"];
        var wav = SoundSynth.ToWav16(clip);
        var b = wav.AsSpan();
        int n = clip.Samples.Length;

        // The header is 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 for the data
        // chunk's name and size. Two bytes per sample follow.
        Assert.Equal(44 + 2 * n, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));     // mono
        Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        // Bytes per second: one channel of 2 bytes at the sample rate.
        Assert.Equal(clip.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * n, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        // Checks one sample that is surely not silence at its own offset. The cast to int comes
        // first because Math.Abs throws on the smallest short.
        int loudest = Array.IndexOf(clip.Samples, clip.Samples.MaxBy(v => Math.Abs((int)v)));
        short stored = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * loudest)..]);
        Assert.Equal(clip.Samples[loudest], stored);
    }

    [Fact]
    public void ToWav16_quantizes_and_clamps_out_of_range_samples()
    {
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768. 0.25 comes to 8191.75
        // and is rounded to 8192, values beyond 1 are held at the limit, and NaN becomes silence.
        float[] input = [0f, 1f, -1f, 0.25f, 1.5f, -7f, float.NaN];
        short[] expected = [0, 32767, -32767, 8192, 32767, -32767, 0];
        var wav = SoundSynth.ToWav16(new AudioClip("t", input, 8000));
        for (int i = 0; i < input.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }

    /// <summary>
    /// Seamless when the step from the last sample back to the first is no larger than the
    /// steps just either side of the join: a periodic signal's join is just another step.
    /// </summary>
    private static bool JoinIsSeamless(float[] s, out double join, out double local)
    {
        const int window = 32;
        join = Math.Abs(s[0] - s[^1]);
        local = 0;
        // Takes the largest of the 31 steps after the start and the 31 before the end, so the
        // array needs at least 32 samples.
        for (int i = 1; i < window; i++)
        {
            local = Math.Max(local, Math.Abs(s[i] - s[i - 1]));
            local = Math.Max(local, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        // Allows 10% over the neighbouring steps, plus a small fixed amount for flat stretches
        // where they are near 0. With a largest step of 0.02 the join may be 0.0221.
        return join <= local * 1.1 + 1e-4;
    }

    /// <summary>
    /// Dividing by FullScale makes the limits in these tests fractions of full scale.
    /// </summary>
    private static float[] Floats(AudioClip clip) => [.. clip.Samples.Select(v => v / AudioClip.FullScale)];

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// An empty span gives NaN, which fails the comparisons that use it.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }
}
