/*
 * Checks the timing parts of the main loop: turning elapsed time into fixed steps, summing up
 * frame times, reporting a benchmark by scene, and pacing frames to a cap. The tests pass in every
 * time, CPU and allocation figure by hand and never sleep or read a clock, so the expected results
 * can be worked out on paper. Each object keeps state between calls, which makes the order of the
 * calls part of each case.
 */
using Pennaroc.Desktop.Loop;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class FixedStepperTests
{
    private const double Step = 1.0 / 60.0;

    /// <summary>
    /// 144 frames of 1/144 s add up to one second, so 60 steps are due. No single frame is long
    /// enough for a step; the count is right only if the remainder is kept from frame to frame.
    /// </summary>
    [Fact]
    public void carries_part_steps_over_to_later_frames()
    {
        var s = new FixedStepper(Step, 5);
        // Frames at 144 Hz: 2.4 frames per step.
        int steps = 0;
        for (int i = 0; i < 144; i++) steps += s.Advance(1.0 / 144.0);
        Assert.Equal(60, steps);
        Assert.InRange(s.Pending, 0, Step);
    }

    /// <summary>
    /// If rounding left the sum a hair short of a step, one frame would run none and a later one
    /// two. Asserting every one of the 600 calls catches that, where a total would not.
    /// </summary>
    [Fact]
    public void exactly_one_step_of_time_gives_one_step_despite_rounding()
    {
        var s = new FixedStepper(Step, 5);
        for (int i = 0; i < 600; i++) Assert.Equal(1, s.Advance(Step));
    }

    /// <summary>
    /// Two seconds are 120 steps. Five run and the other 115, about 1.917 s, are counted as
    /// dropped, leaving nothing pending.
    /// </summary>
    [Fact]
    public void a_long_stall_runs_at_most_the_cap_and_drops_the_rest()
    {
        var s = new FixedStepper(Step, 5);
        Assert.Equal(5, s.Advance(2.0));
        Assert.Equal(0, s.Pending);
        Assert.Equal(2.0 - 5 * Step, s.Dropped, 9);
        // Afterwards the game carries on at normal pace, not catching up.
        Assert.Equal(1, s.Advance(Step));
    }

    /// <summary>
    /// The half step already waiting must survive. NaN needs care because every comparison with it
    /// is false, and adding it would turn the pending time into NaN for good.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void time_going_backwards_or_nonsense_runs_nothing(double elapsed)
    {
        var s = new FixedStepper(Step, 5);
        s.Advance(Step * 0.5);
        Assert.Equal(0, s.Advance(elapsed));
        Assert.Equal(Step * 0.5, s.Pending, 9);
    }
}

public class FrameStatsTests
{
    [Fact]
    public void mean_and_nearest_rank_p99()
    {
        var stats = new FrameStats();
        // 99 frames of 10 ms and one of 100 ms: the 99th percentile is still 10 ms; with two slow ones it is not.
        for (int i = 0; i < 99; i++) stats.Record(0.010, 0.002, 0.008, 1);
        // Nearest rank takes the value at position ceil(0.99 × n) of the sorted times: the 99th of
        // 100, still 10 ms. With the second slow frame below it is the 100th of 101, which is 100
        // ms.
        stats.Record(0.100, 0.050, 0.050, 2);
        var s = stats.Summarise();
        Assert.Equal(100, s.Frames);
        Assert.Equal(101, s.Steps);
        // (99 × 10 + 100) / 100 = 10.9 ms; the simulation share is (99 × 2 + 50) / 100 = 2.48 ms.
        Assert.Equal(10.9, s.MeanFrameMs, 6);
        Assert.Equal(10.0, s.P99FrameMs, 4);
        Assert.Equal(2.48, s.SimulationMsPerFrame, 6);
        stats.Record(0.100, 0, 0, 1);
        Assert.Equal(100.0, stats.Summarise().P99FrameMs, 4);
    }

    [Fact]
    public void splits_by_scene_and_leaves_each_scenes_warm_up_out_of_the_allocations()
    {
        var rec = new BenchRecorder();
        for (int i = 0; i < BenchRecorder.WarmUpFrames; i++) rec.Record("Menu", 0.01, 0, 0.01, 1, allocatedBytes: 1_000_000);
        for (int i = 0; i < 10; i++) rec.Record("Menu", 0.01, 0, 0.01, 1, allocatedBytes: 8);
        for (int i = 0; i < BenchRecorder.WarmUpFrames + 10; i++)
            rec.Record("Game", 0.02, 0, 0.02, 1, allocatedBytes: i < BenchRecorder.WarmUpFrames ? 5_000_000 : 0);
        var lines = rec.Report();
        // The memory line comes sixth and is left out here, since no memory was sampled.
        Assert.Equal(5, lines.Count);
        Assert.Contains($"{2 * BenchRecorder.WarmUpFrames + 20} frames", lines[0]);
        Assert.Contains("scene Menu", lines[1]);
        Assert.Contains("8 bytes allocated/frame", lines[1]);
        Assert.Contains("scene Game", lines[2]);
        // The leading space matters: without it "10 bytes" would match as well.
        Assert.Contains(" 0 bytes allocated/frame", lines[2]);
        Assert.Contains("= 50.0 fps", lines[2]);
    }

    [Fact]
    public void a_benchmarks_set_up_starts_its_scenes_allocation_count_again()
    {
        var rec = new BenchRecorder();
        for (int i = 0; i < BenchRecorder.WarmUpFrames + 30; i++) rec.Record("Game", 0.02, 0, 0.02, 1, allocatedBytes: 4000);
        // Begins the scene's warm-up anew. The 4000-byte frames before it and the 90,000-byte ones
        // after it both stay out of the average, yet every frame still counts in the scene's
        // total.
        rec.SetUpRan();
        for (int i = 0; i < BenchRecorder.WarmUpFrames + 10; i++)
            rec.Record("Game", 0.02, 0, 0.02, 1, allocatedBytes: i < BenchRecorder.WarmUpFrames ? 90_000 : 0);
        var lines = rec.Report();
        Assert.Contains("scene Game", lines[1]);
        Assert.Contains(" 0 bytes allocated/frame", lines[1]);
        Assert.Contains($"{2 * BenchRecorder.WarmUpFrames + 40} frames", lines[1]);
    }

    [Fact]
    public void reports_cpu_per_frame_and_the_game_threads_share_after_each_scenes_warm_up()
    {
        var rec = new BenchRecorder();
        // Loading frames burn far more CPU; they stay out of the figure, as they do of the allocations.
        for (int i = 0; i < BenchRecorder.WarmUpFrames; i++) rec.Record("Game", 0.02, 0, 0.02, 1, cpu: new FrameCpu(0.5, 0.4));
        // FrameCpu takes the seconds of all threads first, then those of the game's thread: 10 ms
        // of 40 ms is 25 %.
        for (int i = 0; i < 10; i++) rec.Record("Game", 0.02, 0, 0.02, 1, cpu: new FrameCpu(0.040, 0.010));
        rec.Record("Menu", 0.02, 0, 0.02, 1);
        var lines = rec.Report();
        Assert.EndsWith("; CPU 40.00 ms/frame (all threads), the game's thread 10.00 ms (25 %)", lines[1]);
        // Menu was recorded without CPU figures, so its line leaves the part out instead of
        // showing zero.
        Assert.DoesNotContain("CPU", lines[2]);
    }

    [Fact]
    public void tells_when_each_scene_reached_the_screen_and_its_loading_hitch()
    {
        var rec = new BenchRecorder();
        rec.Record("Splash", 0.01, 0, 0.01, 1, sinceStart: 0.25);
        rec.Record("Splash", 0.01, 0, 0.01, 1, sinceStart: 0.26);
        rec.Record("Game", 0.30, 0, 0.01, 1, sinceStart: 2.60);
        for (int i = 0; i < BenchRecorder.SwitchFrames + 3; i++)
            rec.Record("Game", i == BenchRecorder.SwitchFrames + 1 ? 0.5 : 0.02, 0, 0.02, 1, sinceStart: 2.7 + i);
        // Resident and anonymous peaks are kept apart: Game's 130 comes from its second sample and
        // its 95 from its first. Shifting by 20 makes the sizes whole multiples of the MB printed.
        rec.SampleMemory(150L << 20, 60L << 20, "Splash");
        rec.SampleMemory(120L << 20, 95L << 20, "Game");
        rec.SampleMemory(130L << 20, 90L << 20, "Game");
        var lines = rec.Report();
        Assert.Contains("scene Splash on screen 0.250 s after the process started; its longest early frame 10 ms", lines[3]);
        // A slow frame long after the switch is not the scene's loading hitch.
        Assert.Contains("scene Game on screen 2.600 s after the process started; its longest early frame 300 ms", lines[4]);
        Assert.StartsWith("bench: peak resident memory 150 MB; by scene Splash 150 (anonymous 60), Game 130 (anonymous 95) MB; ", lines[5]);
        Assert.Contains("; managed heap ", lines[5]);
    }
}

public class FramePacerTests
{
    [Fact]
    public void frames_quicker_than_the_cap_wait_for_the_next_beat_of_it()
    {
        // A cap of 100 frames per second makes a beat of 10 ms. Waits are measured to the next
        // beat, not from the end of the frame, which would give 0.010 every time.
        var pacer = new FramePacer(100);
        Assert.Equal(0.010, pacer.WaitAfterFrame(0.000), 6); // the first frame sets the beat
        Assert.Equal(0.007, pacer.WaitAfterFrame(0.013), 6); // ended at 0.013: the next is still due at 0.020
        Assert.Equal(0.005, pacer.WaitAfterFrame(0.025), 6); // woke late, at 0.020: the beat holds
        Assert.Equal(0.009, pacer.WaitAfterFrame(0.031), 6);
    }

    /// <summary>
    /// Held to the old beat, a clock that went back to 0.510 would wait about half a second for
    /// 1.020. Starting again limits the wait to one period.
    /// </summary>
    [Theory]
    [InlineData(0.500)] // a frame far slower than the cap
    [InlineData(-0.500)] // a clock that went back
    public void a_frame_off_the_beat_by_more_than_a_period_starts_it_again(double jump)
    {
        var pacer = new FramePacer(100);
        pacer.WaitAfterFrame(1.000);
        Assert.Equal(0.010, pacer.WaitAfterFrame(1.010 + jump), 6);
        Assert.Equal(0.010, pacer.WaitAfterFrame(1.020 + jump), 6);
    }

    /// <summary>
    /// A cap of zero means none, so even a 1 ms frame gets no wait.
    /// </summary>
    [Fact]
    public void uncapped_never_waits()
    {
        var pacer = new FramePacer(0);
        Assert.Equal(0, pacer.WaitAfterFrame(0));
        Assert.Equal(0, pacer.WaitAfterFrame(0.001));
    }
}
